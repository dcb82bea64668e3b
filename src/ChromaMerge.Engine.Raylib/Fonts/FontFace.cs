using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Fonts;

/// <summary>A font ready to draw with, and whether it is a TrueType face or Raylib's built-in pixel font.</summary>
internal readonly struct FontFace
{
    public FontFace(Font font, bool isTrueType)
    {
        Font = font;
        IsTrueType = isTrueType;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    /// <summary>Extra pixels between glyphs: none for TrueType advances, a tenth of the size for the pixel font (as Raylib does).</summary>
    public float SpacingFor(float pixelSize) => IsTrueType ? 0f : pixelSize / 10f;
}
