namespace ChromaMerge.Game.Records;

/// <summary>What the records screen shows of one kind of game (normal or daily).</summary>
public sealed record RecordsSummary(
    int Games,
    int Best,
    double Average,
    double Median,
    long TotalMerges,
    int LargestMerge,
    int LongestSeconds,
    long SecondsPlayed,
    IReadOnlyList<int> Scores)
{
    /// <summary>The line chart shows this many of the latest scores.</summary>
    public const int ChartScores = 50;

    /// <summary>The latest scores, oldest first, at most <see cref="ChartScores"/>.</summary>
    public IReadOnlyList<int> LastScores => Scores.Count <= ChartScores ? Scores : Scores.Skip(Scores.Count - ChartScores).ToArray();

    public static RecordsSummary Of(IEnumerable<GameRecord> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        var list = games.ToList();
        var scores = list.Select(static g => g.Score).ToArray();
        if (scores.Length == 0)
            return new RecordsSummary(0, 0, 0, 0, 0, 0, 0, 0, []);
        var sorted = (int[])scores.Clone();
        Array.Sort(sorted);
        var middle = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + (double)sorted[middle]) / 2;
        return new RecordsSummary(
            scores.Length,
            sorted[^1],
            scores.Average(static s => (double)s),
            median,
            list.Sum(static g => (long)g.Merges),
            list.Max(static g => g.LargestMerge),
            list.Max(static g => g.Seconds),
            list.Sum(static g => (long)g.Seconds),
            scores);
    }

    /// <summary>
    /// The scores counted into <paramref name="bins"/> equal bins from 0 to the best (one bin per score when the
    /// best is small); returns the counts and the width of a bin.
    /// </summary>
    public (int[] Counts, int BinWidth) Histogram(int bins)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bins, 1);
        // A round width (1, 2 or 5 times a power of ten), so the bins' bounds read well under the axis.
        var width = RoundUp(Math.Max(1, (int)Math.Ceiling((Best + 1) / (double)bins)));
        var used = Math.Max(1, (int)Math.Ceiling((Best + 1) / (double)width));
        var counts = new int[used];
        foreach (var score in Scores)
            counts[Math.Min(used - 1, score / width)]++;
        return (counts, width);
    }

    private static int RoundUp(int value)
    {
        for (var magnitude = 1L; magnitude <= int.MaxValue; magnitude *= 10)
        {
            foreach (var step in new[] { 1L, 2L, 5L })
            {
                if (step * magnitude >= value)
                    return (int)Math.Min(int.MaxValue, step * magnitude);
            }
        }

        return value;
    }
}
