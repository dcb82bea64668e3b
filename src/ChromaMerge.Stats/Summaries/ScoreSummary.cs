/*
 * Holds one distribution's figures; mean and percentiles are null without scores.
 */
namespace ChromaMerge.Stats.Summaries;

public sealed record ScoreSummary(long Count, double? Mean, long? P50, long? P90, long? P99, IReadOnlyList<HistogramBucket> Histogram);
