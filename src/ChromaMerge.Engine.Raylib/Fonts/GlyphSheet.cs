using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>
/// A TrueType font rasterised into an RGBA sheet of glyphs (white, coverage in alpha), kept in CPU memory
/// until it is copied into the shared texture; then its glyph rectangles are moved to where it landed.
/// </summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    // A sheet read back from the launch cache: its texels are in the cached texture already, so it has no image.
    private GlyphSheet(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, int width, int height)
    {
        _glyphs = glyphs;
        _recs = recs;
        Count = count;
        BaseSize = baseSize;
        Width = width;
        Height = height;
    }

    private GlyphSheet(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, Image image)
    {
        _glyphs = glyphs;
        _recs = recs;
        Count = count;
        BaseSize = baseSize;
        _image = image;
        // The packer leaves a power-of-two square, mostly empty at the far side: only the glyphs' part is kept.
        int right = 0, bottom = 0;
        for (var i = 0; i < count; i++)
        {
            right = Math.Max(right, (int)MathF.Ceiling(recs[i].X + recs[i].Width));
            bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height));
        }

        Width = Math.Clamp(right + Padding, 1, image.Width);
        Height = Math.Clamp(bottom + Padding, 1, image.Height);
    }

    public int Count { get; }

    public int BaseSize { get; }

    /// <summary>The size of the part of the sheet that holds glyphs (from its top left).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Copies the glyphs' part of the sheet into RGBA rows <paramref name="targetWidth"/> wide, its top left at (x, y); call before <see cref="PlaceIn"/>.</summary>
    public void CopyTo(Span<byte> target, int targetWidth, int x, int y)
    {
        if (_image.Data == null)
            throw new InvalidOperationException("The glyph sheet was placed already.");
        var source = new ReadOnlySpan<byte>(_image.Data, _image.Width * _image.Height * 4);
        var rowBytes = Width * 4;
        for (var row = 0; row < Height; row++)
            source.Slice(row * _image.Width * 4, rowBytes).CopyTo(target.Slice(((y + row) * targetWidth + x) * 4, rowBytes));
    }

    /// <summary>System fonts are a few megabytes; a file far larger (or not a file) is not one to load.</summary>
    public const int MaxFontBytes = 64 * 1024 * 1024;

    /// <summary>The font file's bytes, or null (with a warning) when it cannot be read.</summary>
    public static byte[]? TryReadFont(string path, ILog log)
    {
        try
        {
            return RegularFile.ReadAllBytes(path, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Font '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Rasterises the font <paramref name="file"/> read from <paramref name="path"/> at <paramref name="pixelSize"/>; null (with a warning) when it cannot.</summary>
    public static GlyphSheet? TryLoad(string path, byte[] file, int pixelSize, IReadOnlyList<int> codepoints, ILog log)
    {
        var cps = new int[codepoints.Count];
        for (var i = 0; i < cps.Length; i++)
            cps[i] = codepoints[i];
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            glyphs = RaylibApi.LoadFontData(data, file.Length, pixelSize, cp, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Warning($"Font '{path}' is not a font Raylib can read.");
            return null;
        }

        Rectangle* recs = null;
        // Pack method 1 is the skyline packer: a tighter sheet than the default row packer.
        var image = RaylibApi.GenImageFontAtlas(glyphs, &recs, cps.Length, pixelSize, Padding, 1);
        if (image.Data == null || recs == null)
        {
            RaylibApi.UnloadFontData(glyphs, cps.Length);
            if (recs != null)
                RaylibApi.MemFree(recs);
            log.Warning($"Font '{path}' did not fit a glyph sheet.");
            return null;
        }

        RaylibApi.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        // Drawing reads only the glyphs' metrics and their rectangles in the sheet: each glyph's own bitmap is done with.
        for (var i = 0; i < cps.Length; i++)
        {
            RaylibApi.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new GlyphSheet(glyphs, recs, cps.Length, pixelSize, image);
    }

    /// <summary>What drawing needs of this sheet besides its texels, with the rectangles where the sheet itself has them; call before <see cref="PlaceIn"/>.</summary>
    public GlyphSheetData Data()
    {
        if (_glyphs == null || _recs == null)
            throw new InvalidOperationException("The glyph sheet was freed.");
        var glyphs = new GlyphMetrics[Count];
        for (var i = 0; i < Count; i++)
        {
            var g = _glyphs[i];
            var r = _recs[i];
            glyphs[i] = new GlyphMetrics(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
        }

        return new GlyphSheetData(BaseSize, Width, Height, glyphs);
    }

    /// <summary>A sheet whose texels are already in place elsewhere (the launch cache's texture), made from <see cref="Data"/>.</summary>
    public static GlyphSheet FromData(GlyphSheetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var count = data.Glyphs.Count;
        if (count == 0 || data.Width < 1 || data.Height < 1)
            throw new ArgumentException("A glyph sheet needs glyphs and a size.", nameof(data));
        // Raylib's allocator, as the loader's own: the sheet frees them as it frees a rasterised one.
        var glyphs = (GlyphInfo*)RaylibApi.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)RaylibApi.MemAlloc((uint)(count * sizeof(Rectangle)));
        if (glyphs == null || recs == null)
        {
            RaylibApi.MemFree(glyphs);
            RaylibApi.MemFree(recs);
            throw new OutOfMemoryException("No memory for a glyph sheet's metrics.");
        }

        for (var i = 0; i < count; i++)
        {
            var g = data.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = g.AdvanceX };
            recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
        }

        return new GlyphSheet(glyphs, recs, count, data.BaseSize, data.Width, data.Height);
    }

    /// <summary>A font over <paramref name="texture"/>, where this sheet was copied with its top left at (<paramref name="offsetX"/>, <paramref name="offsetY"/>); call once.</summary>
    public Font PlaceIn(Texture2D texture, int offsetX, int offsetY)
    {
        for (var i = 0; i < Count; i++)
        {
            _recs[i].X += offsetX;
            _recs[i].Y += offsetY;
        }

        ReleaseImage();
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
    }

    public void Dispose()
    {
        ReleaseImage();
        if (_glyphs != null)
        {
            RaylibApi.UnloadFontData(_glyphs, Count);
            _glyphs = null;
        }

        if (_recs != null)
        {
            RaylibApi.MemFree(_recs);
            _recs = null;
        }
    }

    private void ReleaseImage()
    {
        if (_image.Data == null)
            return;
        RaylibApi.UnloadImage(_image);
        _image = default;
    }
}

/// <summary>One glyph's metrics and its rectangle in its sheet.</summary>
internal readonly record struct GlyphMetrics(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);

/// <summary>A glyph sheet without its texels: its size in pixels, its glyphs part's size and every glyph.</summary>
internal sealed record GlyphSheetData(int BaseSize, int Width, int Height, IReadOnlyList<GlyphMetrics> Glyphs);
