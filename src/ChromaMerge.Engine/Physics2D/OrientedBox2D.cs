using System.Numerics;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>
/// A rectangle in world units turned about its centre by <see cref="RotationDegrees"/> (counter-clockwise);
/// the shape of a box collider, a sprite or a mask once its transform is applied. Edges count as inside.
/// </summary>
public readonly record struct OrientedBox2D(Vector2 Center, Vector2 HalfExtents, float RotationDegrees)
{
    public Vector2 Size => HalfExtents * 2f;

    /// <summary>The smallest axis-aligned rectangle holding the box.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var (sin, cos) = SinCos();
            sin = MathF.Abs(sin);
            cos = MathF.Abs(cos);
            var e = new Vector2(cos * HalfExtents.X + sin * HalfExtents.Y, sin * HalfExtents.X + cos * HalfExtents.Y);
            return new Bounds2D(Center - e, Center + e);
        }
    }

    /// <summary>True when the box has no rotation (a backend may then clip with a plain scissor rectangle).</summary>
    public bool IsAxisAligned
    {
        get
        {
            var r = RotationDegrees % 90f;
            return MathF.Abs(r) < 1e-4f || MathF.Abs(MathF.Abs(r) - 90f) < 1e-4f;
        }
    }

    /// <summary>The point in the box's own frame: origin at the centre, axes along its sides.</summary>
    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        var (sin, cos) = SinCos();
        return new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }

    public Vector2 ToWorld(Vector2 local)
    {
        var (sin, cos) = SinCos();
        return Center + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
    }

    public bool Contains(Vector2 point)
    {
        var p = ToLocal(point);
        return MathF.Abs(p.X) <= HalfExtents.X && MathF.Abs(p.Y) <= HalfExtents.Y;
    }

    /// <summary>True when the circle touches or overlaps the box.</summary>
    public bool OverlapsCircle(Vector2 center, float radius)
    {
        var p = ToLocal(center);
        var closest = Vector2.Clamp(p, -HalfExtents, HalfExtents);
        return Vector2.DistanceSquared(p, closest) <= radius * radius;
    }

    /// <summary>Writes the four corners, counter-clockwise from the box's own bottom left.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners need a span of at least four.", nameof(corners));
        var h = HalfExtents;
        corners[0] = ToWorld(new Vector2(-h.X, -h.Y));
        corners[1] = ToWorld(new Vector2(h.X, -h.Y));
        corners[2] = ToWorld(new Vector2(h.X, h.Y));
        corners[3] = ToWorld(new Vector2(-h.X, h.Y));
    }

    private (float Sin, float Cos) SinCos() =>
        RotationDegrees == 0f ? (0f, 1f) : MathF.SinCos(RotationDegrees * (MathF.PI / 180f));
}
