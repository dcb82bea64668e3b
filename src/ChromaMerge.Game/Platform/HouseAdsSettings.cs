namespace ChromaMerge.Game.Platform;

/// <summary>
/// How the house-ad SDK behaves: how long it takes to start and to fill a request, how many requests it
/// fills, and how long its full-window ads run.
/// </summary>
/// <param name="FillRate">Share of load requests filled, 0 to 1; the rest fail with no fill.</param>
/// <param name="InterstitialCloseAfterSeconds">Seconds before an interstitial offers its close button.</param>
/// <param name="RewardedVideoSeconds">Seconds a rewarded video runs before it grants its reward.</param>
public sealed record HouseAdsSettings(
    float InitializeSeconds,
    float LoadSecondsMin,
    float LoadSecondsMax,
    float FillRate,
    float InterstitialCloseAfterSeconds,
    float RewardedVideoSeconds)
{
    public static HouseAdsSettings Default { get; } = new(0.25f, 0.3f, 1.0f, 1f, 5f, 15f);
}
