namespace ChromaMerge.Stats.Summaries;

/// <summary>One reading of a game's scores: all of them, and those of the last 24 hours.</summary>
public sealed record GameSnapshot(ScoreDistribution AllTime, ScoreDistribution LastDay, DateTimeOffset AsOf);
