namespace ChromaMerge.Stats.Summaries;

/// <summary>Scores from <see cref="From"/> (included) to <see cref="To"/> (excluded).</summary>
public sealed record HistogramBucket(long From, long To, long Count);
