using ChromaMerge.Game.Content;

namespace ChromaMerge.Benchmarks;

/// <summary>What the benchmarks share: the shipped scene data, sample statistics and clean-up.</summary>
internal static class BenchKit
{
    /// <summary>
    /// The scene data the game ships: next to the benchmark when the build copied it there, else found in the
    /// source tree above (BenchmarkDotNet builds its runs in folders of its own).
    /// </summary>
    public static SceneData ShippedSceneData() => SceneDataLoader.Load(FindSceneData());

    public static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>The <paramref name="q"/> quantile, interpolated between neighbouring samples.</summary>
    public static double Percentile(double[] samples, double q)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>Removes a scratch folder; one left behind in the temp folder is harmless.</summary>
    public static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string FindSceneData()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName);
        if (File.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "ChromaMerge", "content", SceneDataLoader.FileName);
            if (File.Exists(path))
                return path;
        }

        throw new FileNotFoundException($"No content/{SceneDataLoader.FileName} beside {AppContext.BaseDirectory} nor src/ChromaMerge/content/ above it.");
    }
}
