using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The shared texture's texels before they are uploaded: the art atlas at the top left and glyph sheets in rows
/// below it. Composing them needs no window, so the host does it on a worker; the sheets are held (and freed on
/// <see cref="Dispose"/>) until the texture places them.
/// </summary>
public sealed class SharedTexels : IDisposable
{
    private const int SheetGap = 4;

    private SharedTexels(AtlasLayout layout, byte[] pixels, int width, int height, List<GlyphSheet> regular, List<GlyphSheet> bold,
        Dictionary<GlyphSheet, (int X, int Y)> places)
    {
        Layout = layout;
        Pixels = pixels;
        Width = width;
        Height = height;
        Regular = regular;
        Bold = bold;
        Places = places;
    }

    public AtlasLayout Layout { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA rows, <see cref="Width"/> texels each.</summary>
    internal byte[] Pixels { get; }

    /// <summary>The sheets these texels added (not those of texels they were composed over).</summary>
    internal List<GlyphSheet> Regular { get; private set; }

    internal List<GlyphSheet> Bold { get; private set; }

    /// <summary>Where each of the added sheets' top left is.</summary>
    internal Dictionary<GlyphSheet, (int X, int Y)> Places { get; }

    /// <summary>The atlas with <paramref name="fonts"/> below it; the sheets are taken from <paramref name="fonts"/>.</summary>
    public static SharedTexels Compose(Atlas atlas, FontSheets fonts)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(fonts);
        var layout = atlas.Layout;
        return Compose(layout, atlas.Pixels.Rgba, layout.Width, layout.Height, fonts);
    }

    /// <summary>These texels with more sheets below them; everything here keeps its texels. The sheets are taken from <paramref name="fonts"/>.</summary>
    public SharedTexels With(FontSheets fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        return Compose(Layout, Pixels, Width, Height, fonts);
    }

    /// <summary>The sheets are the texture's now: these texels no longer free them.</summary>
    internal void SheetsPlaced()
    {
        Regular = [];
        Bold = [];
    }

    public void Dispose()
    {
        foreach (var sheet in Regular.Concat(Bold))
            sheet.Dispose();
        SheetsPlaced();
    }

    private static SharedTexels Compose(AtlasLayout layout, ReadOnlySpan<byte> basePixels, int baseWidth, int baseHeight, FontSheets fonts)
    {
        var (regular, bold) = fonts.Take();
        List<GlyphSheet> sheets = [.. regular, .. bold];
        var width = baseWidth;
        foreach (var sheet in sheets)
            width = Math.Max(width, sheet.Width);
        var places = Arrange(sheets, width, baseHeight + SheetGap, out var height);
        height = Math.Max(height, baseHeight);
        var pixels = new byte[width * height * 4];
        var rowBytes = baseWidth * 4;
        for (var row = 0; row < baseHeight; row++)
            basePixels.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan(row * width * 4, rowBytes));
        foreach (var sheet in sheets)
        {
            var (x, y) = places[sheet];
            sheet.CopyTo(pixels, width, x, y);
        }

        return new SharedTexels(layout, pixels, width, height, regular, bold, places);
    }

    /// <summary>
    /// Where each sheet goes below the atlas: in rows across the texture's width, tallest first, so the
    /// texture is a few sheets tall rather than all of them stacked (which would pass the row limit of many GPUs).
    /// </summary>
    private static Dictionary<GlyphSheet, (int X, int Y)> Arrange(IReadOnlyList<GlyphSheet> sheets, int width, int top, out int height)
    {
        var places = new Dictionary<GlyphSheet, (int X, int Y)>(sheets.Count);
        int x = 0, y = top, rowHeight = 0;
        foreach (var sheet in sheets.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width))
        {
            if (x > 0 && x + sheet.Width > width)
            {
                x = 0;
                y += rowHeight + SheetGap;
                rowHeight = 0;
            }

            places[sheet] = (x, y);
            x += sheet.Width + SheetGap;
            rowHeight = Math.Max(rowHeight, sheet.Height);
        }

        height = y + rowHeight;
        return places;
    }
}
