/*
 * Holds one custom interval rule as read, null where absent.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class IntervalsRuleJson
{
    public float? AfterMinutes { get; init; }

    public float? DelayBetweenAds { get; init; }

    public float? DelayOnStart { get; init; }
}
