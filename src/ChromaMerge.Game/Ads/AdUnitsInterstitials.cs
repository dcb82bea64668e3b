/*
 * Groups the interstitial units, with lookup and counters from AdUnits.
 */
namespace AdNetworks;

public sealed class AdUnitsInterstitials(MediatedInterstitialAdUnit adUnit, MediatedInterstitialAdUnit[]? adUnitsCustom = null)
    : AdUnits<MediatedInterstitialAdUnit>(adUnit, adUnitsCustom);
