using AdNetworks;

namespace ChromaMerge.Game.Content;

/// <summary>An interstitial or rewarded unit: its interval rules and whether its ads come after an ad-break countdown.</summary>
public sealed record FullWindowUnitSection(
    string Name,
    string Identifier,
    bool IsShowAdBreakPopup,
    IntervalsSetting Intervals,
    IReadOnlyList<IntervalsSettings.IntervalsSettingRule> IntervalsCustom);
