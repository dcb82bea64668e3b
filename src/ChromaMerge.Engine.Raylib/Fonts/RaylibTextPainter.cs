/*
 * Turns a string into an 8-bit coverage mask. Paint maps the text to codepoints, has Raylib
 * rasterise the distinct ones, sums their advances to size the mask, then copies each glyph in
 * through Blit at a running pen. Text or sizes out of range, a missing font or a failed load give
 * TextMask.Empty. Only the font bytes outlive a call; they are loaded under a lock, and everything
 * else is local to Paint.
 */
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>
/// Paints text with the system fonts in CPU memory: each call rasterises just the glyphs of its text at its size
/// (Raylib's font loader, which needs no window), then lays them along one line by their advances. The font
/// files are read once, on first use.
/// </summary>
public sealed unsafe class RaylibTextPainter(ILog log) : ITextPainter
{
    /// <summary>The largest text painted; a card's biggest line is far below.</summary>
    public const int MaxPixelSize = 512;

    /// <summary>
    /// Counted in UTF-16 units, so a character stored as a surrogate pair uses two.
    /// </summary>
    public const int MaxTextLength = 200;

    private readonly Lock _lock = new();
    private byte[]? _regular;
    private byte[]? _bold;
    private bool _read;

    public TextMask Paint(string text, int pixelSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || text.Length > MaxTextLength || pixelSize < 4 || pixelSize > MaxPixelSize)
            return TextMask.Empty;
        var file = Font(bold);
        if (file is null)
            return TextMask.Empty;
        var codepoints = Codepoints(text);
        // A repeated letter is rasterised once: "hello" has five codepoints but four glyphs.
        var distinct = codepoints.Distinct().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = distinct)
            glyphs = RaylibApi.LoadFontData(data, file.Length, pixelSize, cp, distinct.Length, FontType.Default);
        if (glyphs == null)
            return TextMask.Empty;
        try
        {
            var byCodepoint = new Dictionary<int, int>(distinct.Length);
            for (var i = 0; i < distinct.Length; i++)
                byCodepoint[glyphs[i].Value] = i;
            var width = 0;
            // These steps must match the pen's in the drawing loop, or the line's end would be
            // clipped. A codepoint with no glyph takes a third of the size: 10 pixels at size 32.
            foreach (var c in codepoints)
                width += byCodepoint.TryGetValue(c, out var g) ? Advance(glyphs[g]) : pixelSize / 3;
            // A little room below the line for descenders that reach past it.
            var height = pixelSize + pixelSize / 4;
            if (width <= 0)
                return TextMask.Empty;
            var coverage = new byte[width * height];
            var pen = 0;
            foreach (var c in codepoints)
            {
                if (!byCodepoint.TryGetValue(c, out var g))
                {
                    pen += pixelSize / 3;
                    continue;
                }

                Blit(glyphs[g], coverage, width, height, pen);
                pen += Advance(glyphs[g]);
            }

            return new TextMask(width, height, coverage);
        }
        finally
        {
            // The glyphs are native memory the garbage collector does not free; the count must be
            // the one they were loaded with.
            RaylibApi.UnloadFontData(glyphs, distinct.Length);
        }
    }

    private static int Advance(in GlyphInfo glyph) => glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;

    // The loader's glyph images are 8-bit grey: the coverage itself.
    private static void Blit(in GlyphInfo glyph, byte[] coverage, int width, int height, int pen)
    {
        var image = glyph.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
            return;
        var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
        for (var y = 0; y < image.Height; y++)
        {
            var ty = y + glyph.OffsetY;
            if (ty < 0 || ty >= height)
                continue;
            for (var x = 0; x < image.Width; x++)
            {
                var tx = pen + glyph.OffsetX + x;
                if (tx < 0 || tx >= width)
                    continue;
                var value = source[y * image.Width + x];
                ref var cell = ref coverage[ty * width + tx];
                // Neighbouring glyphs can overlap, so the stronger coverage wins: a faint edge of
                // 40 over a solid 200 leaves 200.
                if (value > cell)
                    cell = value;
            }
        }
    }

    private static int[] Codepoints(string text)
    {
        var list = new List<int>(text.Length);
        // Runes keep a surrogate pair as one codepoint; those outside GlyphSet are painted as
        // question marks.
        foreach (var rune in text.EnumerateRunes())
            list.Add(GlyphSet.Contains(rune.Value) ? rune.Value : '?');
        return [.. list];
    }

    private byte[]? Font(bool bold)
    {
        lock (_lock)
        {
            if (!_read)
            {
                // Set before reading, so a failed read is not tried, or logged, again on each
                // paint.
                _read = true;
                _regular = ReadFont(SystemFonts.Regular);
                // Without a readable bold font, bold text uses the regular one; both may be null.
                _bold = ReadFont(SystemFonts.Bold) ?? _regular;
            }

            return bold ? _bold : _regular;
        }
    }

    /// <summary>
    /// Tries only the first path that exists; if reading it fails, the result is null, not the next
    /// candidate.
    /// </summary>
    private byte[]? ReadFont(IReadOnlyList<string> candidates)
    {
        if (SystemFonts.FirstExisting(candidates) is not { } path)
            return null;
        try
        {
            return RegularFile.ReadAllBytes(path, GlyphSheet.MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Font '{path}' cannot be read for painted text: {e.Message}");
            return null;
        }
    }
}
