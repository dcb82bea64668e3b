using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The one texture a frame draws from: the art atlas at the top left and the glyph sheets of the regular and
/// bold fonts below it, each font at a ladder of pixel sizes. Shapes sample its white texels, so sprites, shapes and text all share one batch;
/// under software GL a texture switch costs more than a whole board of sprites.
/// </summary>
public sealed unsafe class SharedTexture : IDisposable
{
    public const int DefaultFontPixelSize = 64;

    /// <summary>
    /// The sizes the fonts are rasterised at: about 1.4 apart, so text drawn from the next larger size is never
    /// shrunk by more than that (bilinear filtering turns larger shrinks ragged), up to the largest text a
    /// window of <paramref name="artScale"/> pixels per design pixel shows.
    /// </summary>
    public static IReadOnlyList<int> FontPixelSizesFor(int artScale) =>
        artScale >= 2 ? [12, 16, 22, 30, 42, 64, 90, 128, 180] : [12, 16, 22, 30, 42, 64, 90, 128];
    private const int SheetGap = 4;

    private readonly Dictionary<string, UvRect> _regions = new(StringComparer.Ordinal);
    private readonly List<GlyphSheet> _sheets = [];
    private Texture2D _texture;

    private SharedTexture(AtlasLayout layout)
    {
        Layout = layout;
    }

    public AtlasLayout Layout { get; }

    public int Width => _texture.Width;

    public int Height => _texture.Height;

    /// <summary>False when no TrueType font could be loaded and text falls back to Raylib's built-in font.</summary>
    public bool HasTrueTypeFont => Regular.IsTrueType;

    internal Texture2D Texture => _texture;

    internal uint Id => _texture.Id;

    internal FontFace Regular { get; private set; }

    internal FontFace Bold { get; private set; }

    internal UvRect White { get; private set; }

    /// <summary>Uploads the atlas with the fonts found on the system (or the built-in font) and points shapes at its white texels.</summary>
    public static SharedTexture Create(Atlas atlas, ILog log, IReadOnlyList<int>? fontPixelSizes = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        return Create(atlas, FontSheets.Rasterise(fontPixelSizes, log), log);
    }

    /// <summary>
    /// Uploads the atlas with glyph sheets rasterised beforehand (no window is needed for that, so the host
    /// makes them while the window opens); the texture takes the sheets over.
    /// </summary>
    public static SharedTexture Create(Atlas atlas, FontSheets fonts, ILog log)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(fonts);
        ArgumentNullException.ThrowIfNull(log);
        var shared = new SharedTexture(atlas.Layout);
        var (regular, bold) = fonts.Take();
        shared._sheets.AddRange(regular);
        shared._sheets.AddRange(bold);
        var places = shared.Upload(atlas);
        var regularFonts = Place(regular, shared._texture, places);
        var boldFonts = Place(bold, shared._texture, places);

        if (regularFonts.Length == 0 && boldFonts.Length == 0)
        {
            log.Warning("No TrueType font found; text uses Raylib's built-in font.");
            var builtIn = new FontFace(RaylibApi.GetFontDefault(), isTrueType: false);
            shared.Regular = builtIn;
            shared.Bold = builtIn;
        }
        else
        {
            shared.Regular = new FontFace(regularFonts.Length > 0 ? regularFonts : boldFonts, true);
            shared.Bold = new FontFace(boldFonts.Length > 0 ? boldFonts : regularFonts, true);
        }

        return shared;
    }

    private static Font[] Place(List<GlyphSheet> sheets, Texture2D texture, Dictionary<GlyphSheet, (int X, int Y)> places)
    {
        var fonts = new Font[sheets.Count];
        for (var i = 0; i < sheets.Count; i++)
        {
            var (x, y) = places[sheets[i]];
            fonts[i] = sheets[i].PlaceIn(texture, x, y);
        }

        return fonts;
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

    /// <summary>The texture coordinates of an atlas region, or false when the atlas has none by that name.</summary>
    internal bool TryGetRegion(string name, out UvRect uv) => _regions.TryGetValue(name, out uv);

    public void Dispose()
    {
        if (_texture.Id == 0)
            return;
        // Back to Raylib's own default before the texture it points at goes.
        RaylibApi.SetShapesTexture(default, default);
        RaylibApi.UnloadTexture(_texture);
        _texture = default;
        foreach (var sheet in _sheets)
            sheet.Dispose();
        _sheets.Clear();
    }

    private Dictionary<GlyphSheet, (int X, int Y)> Upload(Atlas atlas)
    {
        var layout = atlas.Layout;
        var width = layout.Width;
        foreach (var sheet in _sheets)
            width = Math.Max(width, sheet.Width);
        var places = Arrange(_sheets, width, layout.Height + SheetGap, out var height);
        height = Math.Max(height, layout.Height);

        var pixels = new byte[width * height * 4];
        CopyRows(atlas.Pixels.Rgba, layout.Width, layout.Height, pixels, width, 0);
        foreach (var sheet in _sheets)
        {
            var (x, y) = places[sheet];
            sheet.CopyTo(pixels, width, x, y);
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The image points at our array: Raylib copies it to the GPU and must never free it.
            _texture = RaylibApi.LoadTextureFromImage(image);
        }

        if (_texture.Id == 0)
            throw new InvalidOperationException($"The {width}x{height} shared texture could not be uploaded.");
        RaylibApi.SetTextureFilter(_texture, TextureFilter.Bilinear);

        foreach (var region in layout.Regions)
        {
            var r = region.Rect;
            _regions[region.Name] = new UvRect((float)r.X / width, (float)r.Y / height, (float)r.Right / width, (float)r.Bottom / height);
        }

        var white = layout.WhiteTexels;
        White = new UvRect((float)white.X / width, (float)white.Y / height, (float)white.Right / width, (float)white.Bottom / height);
        RaylibApi.SetShapesTexture(_texture, new Rectangle(white.X, white.Y, white.Width, white.Height));
        return places;
    }

    private static void CopyRows(ReadOnlySpan<byte> source, int sourceWidth, int rows, Span<byte> target, int targetWidth, int targetY)
    {
        var rowBytes = sourceWidth * 4;
        for (var row = 0; row < rows; row++)
            source.Slice(row * rowBytes, rowBytes).CopyTo(target.Slice(((targetY + row) * targetWidth) * 4, rowBytes));
    }
}
