/*
 * Names the ad kinds AdUnit branches on; none has no default unit.
 */
namespace AdNetworks;

public enum AdUnitType
{
    none = 0,
    banner = 1,
    interstitial = 2,
    rewarded_video = 3,
}
