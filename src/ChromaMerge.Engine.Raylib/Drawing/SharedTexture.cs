using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The one texture a frame draws from: the art atlas at the top left and the glyph sheets of the regular and
/// bold fonts below it, each font at a ladder of pixel sizes. Shapes sample its white texels, so sprites, shapes and text all share one batch;
/// under software GL a texture switch costs more than a whole board of sprites. The large sizes, which the
/// opening screens do not draw with and a window of the usual size never does, are rasterised only once some
/// text asks for them (<see cref="WantLaterSheets"/>) and join when made (<see cref="AddLaterSheets"/>): the
/// texture is then made again with them below the rest, which keeps its texels (read back from the texture, so
/// no copy of them stays in memory until then).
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

    /// <summary>
    /// The part of the ladder the opening screens draw with at <paramref name="artScale"/> (their largest text
    /// is the splash's 58-pixel title); the larger sizes, the slowest to rasterise, can join later.
    /// </summary>
    public static IReadOnlyList<int> FirstPictureFontPixelSizes(int artScale) =>
        [.. FontPixelSizesFor(artScale).Where(size => size <= DefaultFontPixelSize * artScale)];

    /// <summary>The part of the ladder that <see cref="FirstPictureFontPixelSizes"/> leaves out.</summary>
    public static IReadOnlyList<int> LaterFontPixelSizes(int artScale) =>
        [.. FontPixelSizesFor(artScale).Where(size => size > DefaultFontPixelSize * artScale)];

    private readonly Dictionary<string, UvRect> _regions = new(StringComparer.Ordinal);
    private readonly List<GlyphSheet> _sheets = [];
    private readonly List<Font> _regularFonts = [];
    private readonly List<Font> _boldFonts = [];
    private readonly ILog _log;
    private Texture2D _texture;
    private Task<SharedTexels>? _later;
    private Func<FontSheets>? _laterFonts;
    private SharedTexelsPlan? _plan;
    private bool _laterWanted;

    private SharedTexture(AtlasLayout layout, ILog log)
    {
        Layout = layout;
        _log = log;
    }

    public AtlasLayout Layout { get; }

    public int Width => _texture.Width;

    public int Height => _texture.Height;

    /// <summary>False when no TrueType font could be loaded and text falls back to Raylib's built-in font.</summary>
    public bool HasTrueTypeFont => Regular.IsTrueType;

    /// <summary>Whether later sheets were asked for and have still to join (<see cref="AddLaterSheets"/>).</summary>
    public bool HasLaterSheets => _later is not null || _laterWanted;

    /// <summary>Whether there are later sizes to ask for at all (not asked for yet).</summary>
    public bool MayAddLaterSheets => _laterFonts is not null;

    /// <summary>Whether the later sheets are made, so <see cref="AddLaterSheets"/> only uploads them.</summary>
    public bool LaterSheetsReady => _later is { IsCompleted: true };

    internal Texture2D Texture => _texture;

    /// <summary>Times the texture was uploaded (once, then once more when later sheets join).</summary>
    public int Uploads { get; private set; }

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

    /// <summary>Uploads the atlas with glyph sheets rasterised beforehand; the texture takes the sheets over.</summary>
    public static SharedTexture Create(Atlas atlas, FontSheets fonts, ILog log) => Create(SharedTexels.Compose(atlas, fonts), log);

    /// <summary>
    /// Uploads texels composed beforehand (no window is needed for that, so the host composes them while the window
    /// opens) and takes their sheets over. <paramref name="later"/>, when given, rasterises
    /// more sizes once they are asked for (<see cref="WantLaterSheets"/>), which join at <see cref="AddLaterSheets"/>;
    /// until then text of those sizes draws from the largest size there is.
    /// </summary>
    public static SharedTexture Create(SharedTexels texels, ILog log, Func<FontSheets>? later = null)
    {
        ArgumentNullException.ThrowIfNull(texels);
        ArgumentNullException.ThrowIfNull(log);
        var shared = new SharedTexture(texels.Layout, log);
        try
        {
            shared.Upload(texels);
        }
        catch
        {
            texels.Dispose();
            throw;
        }

        shared.Place(texels);
        texels.ReleasePixels();
        if (shared._regularFonts.Count == 0 && shared._boldFonts.Count == 0)
            log.Warning("No TrueType font found; text uses Raylib's built-in font.");
        shared._laterFonts = later;
        shared._plan = later is null ? null : texels.Plan;
        return shared;
    }

    /// <summary>Some text asks for a size larger than there is: the later sizes are made at the next <see cref="StartLaterSheets"/>.</summary>
    public void WantLaterSheets()
    {
        if (_laterFonts is not null)
            _laterWanted = true;
    }

    /// <summary>
    /// Once asked for (or when <paramref name="now"/>): reads the texture's texels back and rasterises the later
    /// sizes below them on a worker; they join at <see cref="AddLaterSheets"/>. Call between frames, with the window open.
    /// </summary>
    public void StartLaterSheets(bool now = false)
    {
        if ((!_laterWanted && !now) || _laterFonts is not { } fonts || _plan is not { } plan)
            return;
        _laterFonts = null;
        _laterWanted = false;
        _plan = null;
        byte[] pixels;
        try
        {
            pixels = ReadBack(plan);
        }
        catch (InvalidOperationException e)
        {
            _log.Warning($"{e.Message} Large text is drawn from the smaller sizes.");
            return;
        }

        _later = Task.Run(() => SharedTexels.Over(plan, pixels, fonts()));
    }

    // The texture's texels as uploaded: the driver hands back exactly what it was given.
    private byte[] ReadBack(SharedTexelsPlan plan)
    {
        if (_texture.Id == 0 || _texture.Width != plan.Width || _texture.Height != plan.Height)
            throw new InvalidOperationException("The shared texture is not the one its plan was made for.");
        var image = RaylibApi.LoadImageFromTexture(_texture);
        try
        {
            var bytes = plan.Width * plan.Height * 4;
            if (image.Data is null || image.Width != plan.Width || image.Height != plan.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException("The shared texture could not be read back.");
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    /// <summary>
    /// Waits for the later sheets started by <see cref="StartLaterSheets"/> and uploads the
    /// texture again with them below the rest; the atlas and the glyphs already there keep their texels. Sheets that
    /// do not come are left out with a warning, and text goes on drawing from the sizes there are.
    /// </summary>
    public void AddLaterSheets()
    {
        StartLaterSheets();
        if (_later is not { } later)
            return;
        _later = null;
        SharedTexels texels;
        try
        {
            texels = later.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _log.Warning($"The large text sizes could not be rasterised; large text is drawn from the smaller ones: {e.Message}");
            return;
        }

        if (_texture.Id == 0 || (texels.Regular.Count == 0 && texels.Bold.Count == 0))
        {
            texels.Dispose();
            return;
        }

        var old = _texture;
        try
        {
            Upload(texels);
        }
        catch (InvalidOperationException e)
        {
            _log.Warning($"{e.Message} Large text is drawn from the smaller sizes.");
            texels.Dispose();
            return;
        }

        RaylibApi.UnloadTexture(old);
        for (var i = 0; i < _regularFonts.Count; i++)
            _regularFonts[i] = _regularFonts[i] with { Texture = _texture };
        for (var i = 0; i < _boldFonts.Count; i++)
            _boldFonts[i] = _boldFonts[i] with { Texture = _texture };
        Place(texels);
        texels.ReleasePixels();
    }

    // The texels' sheets now draw from the texture; the faces hold every size placed so far, smallest first.
    private void Place(SharedTexels texels)
    {
        _sheets.AddRange(texels.Regular);
        _sheets.AddRange(texels.Bold);
        foreach (var sheet in texels.Regular)
            _regularFonts.Add(sheet.PlaceIn(_texture, texels.Places[sheet].X, texels.Places[sheet].Y));
        foreach (var sheet in texels.Bold)
            _boldFonts.Add(sheet.PlaceIn(_texture, texels.Places[sheet].X, texels.Places[sheet].Y));
        texels.SheetsPlaced();
        _regularFonts.Sort((a, b) => a.BaseSize.CompareTo(b.BaseSize));
        _boldFonts.Sort((a, b) => a.BaseSize.CompareTo(b.BaseSize));

        if (_regularFonts.Count == 0 && _boldFonts.Count == 0)
        {
            var builtIn = new FontFace(RaylibApi.GetFontDefault(), isTrueType: false);
            Regular = builtIn;
            Bold = builtIn;
        }
        else
        {
            Regular = new FontFace([.. _regularFonts.Count > 0 ? _regularFonts : _boldFonts], true);
            Bold = new FontFace([.. _boldFonts.Count > 0 ? _boldFonts : _regularFonts], true);
        }
    }

    /// <summary>The texture coordinates of an atlas region, or false when the atlas has none by that name.</summary>
    internal bool TryGetRegion(string name, out UvRect uv) => _regions.TryGetValue(name, out uv);

    public void Dispose()
    {
        if (_later is { } later)
        {
            // Sheets still on their way are native memory too: wait for them and free them.
            _later = null;
            try
            {
                later.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception)
            {
                // Nothing was made, so nothing is left to free.
            }
        }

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

    // Replaces the texture with these texels; on failure the texture (if any) stays as it was.
    private void Upload(SharedTexels texels)
    {
        Uploads++;
        var (width, height) = (texels.Width, texels.Height);
        Texture2D texture;
        using (var pinned = texels.Pixels.Pin())
        {
            var p = pinned.Pointer;
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The image points at our array: Raylib copies it to the GPU and must never free it.
            texture = RaylibApi.LoadTextureFromImage(image);
        }

        if (texture.Id == 0)
            throw new InvalidOperationException($"The {width}x{height} shared texture could not be uploaded.");
        _texture = texture;
        RaylibApi.SetTextureFilter(_texture, TextureFilter.Bilinear);

        foreach (var region in Layout.Regions)
        {
            var r = region.Rect;
            _regions[region.Name] = new UvRect((float)r.X / width, (float)r.Y / height, (float)r.Right / width, (float)r.Bottom / height);
        }

        var white = Layout.WhiteTexels;
        White = new UvRect((float)white.X / width, (float)white.Y / height, (float)white.Right / width, (float)white.Bottom / height);
        RaylibApi.SetShapesTexture(_texture, new Rectangle(white.X, white.Y, white.Width, white.Height));
    }
}
