/*
 * Keeps a rectangle as two corners and tests it axis by axis, taking Min and Max as given;
 * FromCenterSize puts them in order.
 */
using System.Numerics;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>An axis-aligned rectangle in world units; edges count as inside.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    /// <summary>Half the size.</summary>
    public Vector2 Extents => (Max - Min) * 0.5f;

    public static Bounds2D FromCenterSize(Vector2 center, Vector2 size)
    {
        // Abs keeps Min at or below Max: center 0 with size -2 spans -1 to 1.
        var half = Vector2.Abs(size) * 0.5f;
        return new Bounds2D(center - half, center + half);
    }

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>
    /// A gap on either axis rules out overlap; ranges 0 to 1 and 1 to 2 still meet.
    /// </summary>
    public bool Intersects(Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
