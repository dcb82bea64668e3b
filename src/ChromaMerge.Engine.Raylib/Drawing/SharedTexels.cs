using System.Numerics;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The shared texture's texels before they are uploaded: the art atlas at the top left and the glyph sheets packed
/// around and below it (<see cref="TexelSkyline"/>). Composing them needs no window, so the host does it on a
/// worker; the sheets are held (and freed on <see cref="Dispose"/>) until the texture places them.
/// </summary>
public sealed class SharedTexels : IDisposable
{
    private const int SheetGap = 4;

    private readonly TexelSkyline _skyline;

    private IDisposable? _pixelOwner;

    private SharedTexels(AtlasLayout layout, Memory<byte> pixels, int width, int height, TexelSkyline skyline, List<GlyphSheet> regular,
        List<GlyphSheet> bold, Dictionary<GlyphSheet, (int X, int Y)> places)
    {
        _skyline = skyline;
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
    internal Memory<byte> Pixels { get; }

    /// <summary>The sheets these texels added (not those of texels they were composed over).</summary>
    internal List<GlyphSheet> Regular { get; private set; }

    internal List<GlyphSheet> Bold { get; private set; }

    /// <summary>Where each of the added sheets' top left is.</summary>
    internal Dictionary<GlyphSheet, (int X, int Y)> Places { get; }

    /// <summary>
    /// The atlas with <paramref name="fonts"/> around and below it; the sheets are taken from <paramref name="fonts"/>.
    /// With <paramref name="roomForLarger"/> the texture is made twice as wide as its widest sheet, so sheets of the
    /// larger sizes that join later (<see cref="With"/>), each about twice as wide, fit below without widening it.
    /// </summary>
    public static SharedTexels Compose(Atlas atlas, FontSheets fonts, bool roomForLarger = false)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(fonts);
        var layout = atlas.Layout;
        var (regular, bold) = fonts.Take();
        return Compose(layout, atlas.Pixels.Rgba, layout.Width, layout.Height, FirstSkyline(layout, regular, bold, roomForLarger), regular, bold);
    }

    // The skyline texels composed from an atlas start with: as wide as Compose makes them, the atlas at the top left.
    private static TexelSkyline FirstSkyline(AtlasLayout layout, List<GlyphSheet> regular, List<GlyphSheet> bold, bool roomForLarger)
    {
        var widest = regular.Concat(bold).Select(sheet => sheet.Width).DefaultIfEmpty(1).Max();
        var width = Math.Max(layout.Width, roomForLarger ? 2 * (int)BitOperations.RoundUpToPowerOf2((uint)widest) : widest);
        var skyline = new TexelSkyline(width);
        // The atlas keeps the top left: its regions are laid out from there.
        if (layout.Width > 0 && layout.Height > 0)
            _ = skyline.Place(layout.Width, layout.Height, SheetGap);
        return skyline;
    }

    /// <summary>
    /// What a later launch needs to make these texels again without composing them (<see cref="FromCache"/>): the
    /// pixels themselves (not copied: they must not change until written) and every sheet's metrics. Call before the
    /// texture places the sheets.
    /// </summary>
    internal CachedTexels ForCache(bool roomForLarger) =>
        new(Layout, Width, Height, roomForLarger, [.. Regular.Select(s => s.Data())], [.. Bold.Select(s => s.Data())], Pixels);

    /// <summary>
    /// Texels as <see cref="Compose"/> made them, from what <see cref="ForCache"/> kept. Where everything goes is worked
    /// out again as composing would, so texels whose sizes do not add up to what they claim are refused.
    /// </summary>
    /// <exception cref="InvalidDataException">The sheets do not lie where the texels' size says.</exception>
    internal static SharedTexels FromCache(CachedTexels cached)
    {
        ArgumentNullException.ThrowIfNull(cached);
        List<GlyphSheet> regular = [], bold = [];
        try
        {
            regular.AddRange(cached.Regular.Select(GlyphSheet.FromData));
            bold.AddRange(cached.Bold.Select(GlyphSheet.FromData));
            var layout = cached.Layout;
            var skyline = FirstSkyline(layout, regular, bold, cached.RoomForLarger);
            if (regular.Concat(bold).Any(sheet => sheet.Width > skyline.Width))
                throw new InvalidDataException("A glyph sheet is wider than the texels.");
            List<GlyphSheet> sheets = [.. regular, .. bold];
            var places = Arrange(sheets, skyline);
            var height = Math.Max(1, Math.Max(skyline.Height, layout.Height));
            if (skyline.Width != cached.Width || height != cached.Height || cached.Pixels.Length != (long)cached.Width * cached.Height * 4)
                throw new InvalidDataException($"The texels are {cached.Width}x{cached.Height}, but what they hold makes {skyline.Width}x{height}.");
            return new SharedTexels(layout, cached.Pixels, cached.Width, cached.Height, skyline, regular, bold, places) { _pixelOwner = cached.Owner };
        }
        catch
        {
            foreach (var sheet in regular.Concat(bold))
                sheet.Dispose();
            cached.Owner?.Dispose();
            throw;
        }
    }

    /// <summary>These texels with more sheets packed below them; everything here keeps its texels. The sheets are taken from <paramref name="fonts"/>.</summary>
    public SharedTexels With(FontSheets fonts) => With(Pixels, fonts);

    /// <summary>What these texels hold besides their pixels (the layout, where their sheets are), to compose over again later.</summary>
    internal SharedTexelsPlan Plan => new(Layout, Width, Height, _skyline);

    /// <summary>
    /// As <see cref="With(FontSheets)"/>, over pixels read back from the texture these texels were uploaded to
    /// (<paramref name="plan"/> says where everything in them is), so no copy of them stays in memory meanwhile.
    /// </summary>
    internal static SharedTexels Over(SharedTexelsPlan plan, byte[] pixels, FontSheets fonts)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentNullException.ThrowIfNull(fonts);
        if (pixels.Length != plan.Width * plan.Height * 4)
            throw new ArgumentException($"{pixels.Length} bytes are not {plan.Width}x{plan.Height} texels.", nameof(pixels));
        return new SharedTexels(plan.Layout, pixels, plan.Width, plan.Height, plan.Skyline, [], [], []).With(pixels, fonts);
    }

    private SharedTexels With(ReadOnlyMemory<byte> pixels, FontSheets fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var (regular, bold) = fonts.Take();
        var widest = regular.Concat(bold).Select(sheet => sheet.Width).DefaultIfEmpty(1).Max();
        return Compose(Layout, pixels.Span, Width, Height, _skyline.WidenedTo(widest, SheetGap), regular, bold);
    }

    /// <summary>Once uploaded: pixels held outside the managed heap are freed now, not whenever these texels go.</summary>
    internal void ReleasePixels()
    {
        _pixelOwner?.Dispose();
        _pixelOwner = null;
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
        ReleasePixels();
    }

    // The base texels (baseWidth wide, at the top left) with the sheets placed on the skyline, which holds the base already.
    private static SharedTexels Compose(AtlasLayout layout, ReadOnlySpan<byte> basePixels, int baseWidth, int baseHeight, TexelSkyline skyline,
        List<GlyphSheet> regular, List<GlyphSheet> bold)
    {
        List<GlyphSheet> sheets = [.. regular, .. bold];
        var places = Arrange(sheets, skyline);
        var width = skyline.Width;
        var height = Math.Max(1, Math.Max(skyline.Height, baseHeight));
        var pixels = new byte[width * height * 4];
        var rowBytes = baseWidth * 4;
        for (var row = 0; row < baseHeight; row++)
            basePixels.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan(row * width * 4, rowBytes));
        foreach (var sheet in sheets)
        {
            var (x, y) = places[sheet];
            sheet.CopyTo(pixels, width, x, y);
        }

        return new SharedTexels(layout, pixels, width, height, skyline, regular, bold, places);
    }

    /// <summary>
    /// Where each sheet goes: tallest first, each at the lowest spot the skyline has for it, so small sheets fill
    /// the room beside large ones and the texture stays a few sheets tall (well within the row limit of GPUs).
    /// </summary>
    private static Dictionary<GlyphSheet, (int X, int Y)> Arrange(IReadOnlyList<GlyphSheet> sheets, TexelSkyline skyline)
    {
        var places = new Dictionary<GlyphSheet, (int X, int Y)>(sheets.Count);
        foreach (var sheet in sheets.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width))
            places[sheet] = skyline.Place(sheet.Width, sheet.Height, SheetGap);
        return places;
    }
}

/// <summary>Where the parts of uploaded texels are, kept instead of the texels themselves.</summary>
internal sealed record SharedTexelsPlan(AtlasLayout Layout, int Width, int Height, TexelSkyline Skyline);

/// <summary>Composed texels as the launch cache keeps them: the pixels, the atlas's layout and every glyph sheet's metrics.</summary>
/// <remarks>Pixels read from a file are held outside the managed heap: <see cref="Owner"/> frees them.</remarks>
internal sealed record CachedTexels(AtlasLayout Layout, int Width, int Height, bool RoomForLarger, IReadOnlyList<GlyphSheetData> Regular,
    IReadOnlyList<GlyphSheetData> Bold, Memory<byte> Pixels)
{
    public IDisposable? Owner { get; init; }
}
