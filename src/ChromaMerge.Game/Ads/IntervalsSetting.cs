namespace AdNetworks;

/// <summary>One interval rule: the cooldown after an ad closes and the delay after the app starts, in seconds.</summary>
public record struct IntervalsSetting(float delayBetweenAds, float delayOnStart);
