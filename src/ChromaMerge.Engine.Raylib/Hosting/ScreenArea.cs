namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>A rectangle of the screen, such as a monitor, in the window system's coordinates (y grows downwards).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>The area, in pixels, that this and <paramref name="other"/> share.</summary>
    public long Overlap(ScreenArea other)
    {
        var w = (long)Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = (long)Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
