/*
 * Holds spinner timings as read; the tick count is an int, so 2.5 fails the typed read.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class SpinnerJson
{
    public float? TimeToShowBefore { get; init; }

    public float? TimeAdsBreakCounting { get; init; }

    public int? AdsBreakCountingTicks { get; init; }

    public float? TimeToShow { get; init; }
}
