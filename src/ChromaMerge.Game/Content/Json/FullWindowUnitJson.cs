/*
 * Holds one interstitial or rewarded unit as read, with its nested interval settings, null where
 * absent.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class FullWindowUnitJson
{
    public string? Name { get; init; }

    public string? Identifier { get; init; }

    public bool? IsShowAdBreakPopup { get; init; }

    public IntervalsJson? Intervals { get; init; }

    public IntervalsRuleJson[]? IntervalsCustom { get; init; }
}
