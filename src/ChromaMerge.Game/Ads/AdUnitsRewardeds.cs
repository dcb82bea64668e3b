/*
 * Groups the rewarded units and adds their rewards through the shared Sum.
 */
namespace AdNetworks;

public sealed class AdUnitsRewardeds(MediatedRewardedAdUnit adUnit, MediatedRewardedAdUnit[]? adUnitsCustom = null)
    : AdUnits<MediatedRewardedAdUnit>(adUnit, adUnitsCustom)
{
    public int countersReward => Sum(static u => u.counterReward);
}
