/*
 * Groups the banner units, with lookup, counters and lifecycle from AdUnits.
 */
namespace AdNetworks;

public sealed class AdUnitsBanners(MediatedBannerUnit adUnit, MediatedBannerUnit[]? adUnitsCustom = null)
    : AdUnits<MediatedBannerUnit>(adUnit, adUnitsCustom);
