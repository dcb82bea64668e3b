using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The cuts of a nine-slice drawing as fractions of the destination and of the source, left to right and
/// bottom to top. Borders keep their size (scaled with the drawing); when the destination is smaller than
/// two borders, both shrink in proportion instead of overlapping.
/// </summary>
internal readonly struct NineSlice
{
    private NineSlice(Vector4 destX, Vector4 destY, Vector4 sourceX, Vector4 sourceY)
    {
        DestX = destX;
        DestY = destY;
        SourceX = sourceX;
        SourceY = sourceY;
    }

    public Vector4 DestX { get; }

    public Vector4 DestY { get; }

    public Vector4 SourceX { get; }

    public Vector4 SourceY { get; }

    /// <param name="destSize">Size of the drawing, in any unit.</param>
    /// <param name="unitsPerSpritePixel">How many of those units one sprite pixel of the border covers.</param>
    /// <param name="border">The sprite's border in sprite pixels.</param>
    /// <param name="spritePixels">The sprite's size in sprite pixels.</param>
    public static NineSlice Compute(Vector2 destSize, Vector2 unitsPerSpritePixel, SpriteBorder border, Vector2 spritePixels)
    {
        var w = MathF.Abs(destSize.X);
        var h = MathF.Abs(destSize.Y);
        var (left, right) = Fit(border.Left * unitsPerSpritePixel.X, border.Right * unitsPerSpritePixel.X, w);
        var (bottom, top) = Fit(border.Bottom * unitsPerSpritePixel.Y, border.Top * unitsPerSpritePixel.Y, h);
        return new NineSlice(
            new Vector4(0f, left, 1f - right, 1f),
            new Vector4(0f, bottom, 1f - top, 1f),
            new Vector4(0f, border.Left / spritePixels.X, 1f - border.Right / spritePixels.X, 1f),
            new Vector4(0f, border.Bottom / spritePixels.Y, 1f - border.Top / spritePixels.Y, 1f));
    }

    public static float Cut(Vector4 cuts, int index) => index switch
    {
        0 => cuts.X,
        1 => cuts.Y,
        2 => cuts.Z,
        _ => cuts.W,
    };

    private static (float A, float B) Fit(float a, float b, float length)
    {
        if (!(length > 0f))
            return (0f, 0f);
        var fa = a / length;
        var fb = b / length;
        var sum = fa + fb;
        return sum > 1f ? (fa / sum, fb / sum) : (fa, fb);
    }
}
