namespace ChromaMerge.Game.Content;

/// <summary>Game-flow thresholds of the game manager.</summary>
public sealed record GameFlowSection(int MinPersistentMatchesCountToShowInterstitialOnFirstGame);
