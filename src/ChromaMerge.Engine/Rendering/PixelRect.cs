namespace ChromaMerge.Engine.Rendering;

/// <summary>A rectangle of texture pixels; origin at the texture's top-left pixel, y growing down (as pixel rows are stored).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}
