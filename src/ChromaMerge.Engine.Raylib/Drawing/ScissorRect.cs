/*
 * Stores a pixel rectangle as corner and size, and clips two against each other through their
 * edges.
 */
namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>An axis-aligned rectangle of window pixels (origin top left), as the scissor test takes it.</summary>
internal readonly record struct ScissorRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// Exclusive edge: X 3 and Width 4 cover columns 3 to 6, so this is 7.
    /// </summary>
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static ScissorRect FromEdges(int left, int top, int right, int bottom) => new(left, top, right - left, bottom - top);

    public ScissorRect Intersect(ScissorRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        // Rectangles that merely touch, such as columns 0–10 and 10–20, give left = right = 10 and
        // so the empty default.
        return right > left && bottom > top ? FromEdges(left, top, right, bottom) : default;
    }
}
