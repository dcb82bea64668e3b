using ChromaMerge.Stats.Storage;

namespace ChromaMerge.Stats.Summaries;

/// <summary>
/// Stored scores of one game as distinct values with running counts: ranks are a binary search and
/// percentiles a walk, so a cached distribution answers every summary and rank question without the database.
/// </summary>
public sealed class ScoreDistribution
{
    public const int Buckets = 20;

    private readonly long[] _scores;
    private readonly long[] _atOrBelow;

    public ScoreDistribution(IReadOnlyList<ScoreCount> counts)
    {
        _scores = new long[counts.Count];
        _atOrBelow = new long[counts.Count];
        long running = 0;
        double sum = 0;
        for (var i = 0; i < counts.Count; i++)
        {
            if (i > 0 && counts[i].Score <= counts[i - 1].Score)
                throw new ArgumentException("Scores must be distinct and ascending.", nameof(counts));
            running += counts[i].Count;
            sum += (double)counts[i].Score * counts[i].Count;
            _scores[i] = counts[i].Score;
            _atOrBelow[i] = running;
        }

        Count = running;
        Mean = running == 0 ? null : sum / running;
    }

    public long Count { get; }

    public double? Mean { get; }

    /// <summary>How many stored scores are strictly below <paramref name="score"/>.</summary>
    public long Below(long score)
    {
        var index = Array.BinarySearch(_scores, score);
        var firstNotBelow = index >= 0 ? index : ~index;
        return firstNotBelow == 0 ? 0 : _atOrBelow[firstNotBelow - 1];
    }

    /// <summary>The nearest-rank percentile: the smallest score with at least <paramref name="percent"/> % of scores at or below it.</summary>
    public long? Percentile(double percent)
    {
        if (Count == 0)
            return null;
        var rank = Math.Max(1, (long)Math.Ceiling(percent / 100 * Count));
        var index = Array.BinarySearch(_atOrBelow, rank);
        return _scores[index >= 0 ? index : ~index];
    }

    /// <summary>Twenty equal-width buckets from the lowest score to the highest; none when there are no scores.</summary>
    public IReadOnlyList<HistogramBucket> Histogram()
    {
        if (Count == 0)
            return [];
        var low = _scores[0];
        var high = _scores[^1];
        var width = Math.Max(1, (high - low + Buckets) / Buckets);
        var counts = new long[Buckets];
        long previous = 0;
        for (var i = 0; i < _scores.Length; i++)
        {
            var bucket = (int)Math.Min(Buckets - 1, (_scores[i] - low) / width);
            counts[bucket] += _atOrBelow[i] - previous;
            previous = _atOrBelow[i];
        }

        var buckets = new HistogramBucket[Buckets];
        for (var b = 0; b < Buckets; b++)
            buckets[b] = new HistogramBucket(low + b * width, low + (b + 1) * width, counts[b]);
        return buckets;
    }

    public ScoreSummary Summarise() =>
        new(Count, Mean is { } mean ? Math.Round(mean, 2) : null, Percentile(50), Percentile(90), Percentile(99), Histogram());
}
