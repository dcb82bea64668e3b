namespace ChromaMerge.Game.Content;

/// <summary>The ad-break spinner's times, in seconds, and the number its countdown starts from.</summary>
public sealed record SpinnerSection(float TimeToShowBefore, float TimeAdsBreakCounting, int AdsBreakCountingTicks, float TimeToShow);
