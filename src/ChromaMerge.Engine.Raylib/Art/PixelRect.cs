/*
 * Provides whole-pixel rectangle arithmetic in which Right and Bottom are exclusive, one past the
 * last column and row.
 */
namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>An axis-aligned rectangle of whole pixels; Y grows downwards (top row first).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>
    /// The strict comparisons mean rectangles that merely share an edge do not intersect.
    /// </summary>
    public bool Intersects(PixelRect other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    public bool Contains(PixelRect other) =>
        other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    public PixelRect Inflate(int amount) => new(X - amount, Y - amount, Width + 2 * amount, Height + 2 * amount);
}
