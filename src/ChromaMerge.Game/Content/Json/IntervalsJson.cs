/*
 * Holds the two ad delays as read, null where absent.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class IntervalsJson
{
    public float? DelayBetweenAds { get; init; }

    public float? DelayOnStart { get; init; }
}
