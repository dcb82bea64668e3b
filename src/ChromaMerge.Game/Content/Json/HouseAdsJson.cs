/*
 * Holds the house-ad timings and fill rate as read; null keeps absent apart from 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class HouseAdsJson
{
    public float? InitializeSeconds { get; init; }

    public float[]? LoadSeconds { get; init; }

    public float? FillRate { get; init; }

    public float? InterstitialCloseAfterSeconds { get; init; }

    public float? RewardedVideoSeconds { get; init; }
}
