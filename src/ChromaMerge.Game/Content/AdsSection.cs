using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Content;

/// <summary>The ad units, the ads manager's switches, the ad-break spinner and the house-ad SDK.</summary>
/// <param name="AdsEnabledPrefKey">Preference key of the ads-enabled flag.</param>
/// <param name="AutoInitialize">Start the ads at launch with consent given; off leaves the start to the consent answer.</param>
public sealed record AdsSection(
    string AdsEnabledPrefKey,
    bool AutoInitialize,
    bool IsShowBannerOverlay,
    bool IsShowBannerOverlayAlways,
    bool IsMediationDebugging,
    AdUnitsSection<BannerUnitSection> Banners,
    AdUnitsSection<FullWindowUnitSection> Interstitials,
    AdUnitsSection<FullWindowUnitSection> RewardedVideos,
    SpinnerSection Spinner,
    HouseAdsSettings HouseAds);
