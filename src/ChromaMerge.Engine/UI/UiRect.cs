using System.Numerics;

namespace ChromaMerge.Engine.UI;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is the minimum (bottom-left) corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public static UiRect Unit => new(0f, 0f, 1f, 1f);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges count as inside; a negative size is read as the same area with the corners swapped.</summary>
    public bool Contains(Vector2 point)
    {
        var x0 = MathF.Min(X, X + Width);
        var x1 = MathF.Max(X, X + Width);
        var y0 = MathF.Min(Y, Y + Height);
        var y1 = MathF.Max(Y, Y + Height);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }

    /// <summary>The point at normalized coordinates (0,0 = min corner, 1,1 = max corner).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}
