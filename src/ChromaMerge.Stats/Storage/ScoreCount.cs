namespace ChromaMerge.Stats.Storage;

/// <summary>How many stored reports carry one score.</summary>
public readonly record struct ScoreCount(long Score, long Count);
