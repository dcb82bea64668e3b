using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>
/// The glyph sheets of the regular and bold system fonts at a ladder of pixel sizes, rasterised in CPU memory
/// and waiting to be copied into the shared texture. Rasterising needs no window, so it can run on workers
/// while the window opens. Disposing frees sheets that were never taken.
/// </summary>
public sealed class FontSheets : IDisposable
{
    private List<GlyphSheet>? _regular;
    private List<GlyphSheet>? _bold;

    private FontSheets(int[] sizes, List<GlyphSheet> regular, List<GlyphSheet> bold)
    {
        PixelSizes = sizes;
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The sizes asked for, ascending and each once (a size that failed to rasterise is left out of the sheets).</summary>
    public IReadOnlyList<int> PixelSizes { get; }

    /// <summary>
    /// Both faces at every size (the default size when none is given), each sheet on a worker of its own; with
    /// <paramref name="oneWorkerPerFace"/>, each face's sizes one after another instead. That takes longer, but
    /// many workers that each allocate large sheets at once slow down a window opening beside them.
    /// </summary>
    public static FontSheets Rasterise(IReadOnlyList<int>? pixelSizes, ILog log, bool oneWorkerPerFace = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        var sizes = Normalise(pixelSizes);
        var workers = oneWorkerPerFace ? 1 : -1;
        List<GlyphSheet> regular = [], bold = [];
        Parallel.Invoke(() => regular = LoadSheets(SystemFonts.Regular, sizes, workers, log), () => bold = LoadSheets(SystemFonts.Bold, sizes, workers, log));
        return new FontSheets(sizes, regular, bold);
    }

    internal (List<GlyphSheet> Regular, List<GlyphSheet> Bold) Take()
    {
        if (_regular is null || _bold is null)
            throw new InvalidOperationException("These glyph sheets were taken already.");
        var taken = (_regular, _bold);
        _regular = null;
        _bold = null;
        return taken;
    }

    public void Dispose()
    {
        foreach (var sheet in (_regular ?? []).Concat(_bold ?? []))
            sheet.Dispose();
        _regular = null;
        _bold = null;
    }

    private static int[] Normalise(IReadOnlyList<int>? pixelSizes) =>
        pixelSizes is { Count: > 0 } given ? given.Order().Distinct().ToArray() : [Drawing.SharedTexture.DefaultFontPixelSize];

    // Every size of the first font found, rasterised side by side on up to that many workers (each sheet is its
    // own work; -1 for no limit); a size that fails is left out, and the face draws from the others.
    private static List<GlyphSheet> LoadSheets(IReadOnlyList<string> candidates, int[] pixelSizes, int workers, ILog log)
    {
        var path = SystemFonts.FirstExisting(candidates);
        // Read once for all its sizes: each read is a large block of its own for the collector.
        if (path is null || GlyphSheet.TryReadFont(path, log) is not { } file)
            return [];
        var sheets = new GlyphSheet?[pixelSizes.Length];
        Parallel.For(0, pixelSizes.Length, new ParallelOptions { MaxDegreeOfParallelism = workers },
            i => sheets[i] = GlyphSheet.TryLoad(path, file, pixelSizes[i], GlyphSet.Codepoints, log));
        return [.. sheets.OfType<GlyphSheet>()];
    }
}
