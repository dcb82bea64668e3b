/*
 * Holds the ads settings as read from the scene file, before validation. Every member is nullable,
 * so a setting left out stays null instead of passing for false or an empty value.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class AdsSectionJson
{
    public string? AdsEnabledPrefKey { get; init; }

    public bool? AutoInitialize { get; init; }

    public bool? IsShowBannerOverlay { get; init; }

    public bool? IsShowBannerOverlayAlways { get; init; }

    public bool? IsMediationDebugging { get; init; }

    public AdUnitsJson<BannerUnitJson>? Banners { get; init; }

    public AdUnitsJson<FullWindowUnitJson>? Interstitials { get; init; }

    public AdUnitsJson<FullWindowUnitJson>? RewardedVideos { get; init; }

    public SpinnerJson? Spinner { get; init; }

    public HouseAdsJson? HouseAds { get; init; }
}
