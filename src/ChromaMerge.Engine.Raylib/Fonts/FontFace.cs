using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>
/// A font ready to draw with, rasterised at a ladder of pixel sizes, and whether it is a TrueType face or
/// Raylib's built-in pixel font. Text is drawn from the smallest size at least as large as it shows, so
/// glyphs are never shrunk by much and small text stays crisp.
/// </summary>
internal readonly struct FontFace
{
    private readonly Font[] _sizes;

    public FontFace(Font font, bool isTrueType)
        : this([font], isTrueType)
    {
    }

    /// <param name="sizes">The same face at ascending base sizes; at least one.</param>
    public FontFace(Font[] sizes, bool isTrueType)
    {
        if (sizes.Length == 0)
            throw new ArgumentException("A face needs at least one size.", nameof(sizes));
        _sizes = sizes;
        IsTrueType = isTrueType;
    }

    /// <summary>The largest size: the one text is measured with.</summary>
    public Font Font => _sizes[^1];

    public int SizeCount => _sizes.Length;

    /// <summary>
    /// The smallest size whose glyphs are at least <paramref name="pixelSize"/> tall, or enlarged to it by no more
    /// than shows (<see cref="Drawing.TextDrawer.UnseenEnlargement"/>), else the largest.
    /// </summary>
    public Font For(float pixelSize)
    {
        foreach (var font in _sizes)
        {
            if (!Drawing.TextDrawer.NeedsLargerSizes(font.BaseSize, pixelSize))
                return font;
        }

        return _sizes[^1];
    }

    /// <summary>Extra pixels between glyphs: none for TrueType advances, a tenth of the size for the pixel font (as Raylib does).</summary>
    public float SpacingFor(float pixelSize) => IsTrueType ? 0f : pixelSize / 10f;

    public bool IsTrueType { get; }
}
