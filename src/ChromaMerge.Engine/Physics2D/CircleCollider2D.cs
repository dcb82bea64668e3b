/*
 * Answers point and circle queries by comparing squared distances from the world centre with a
 * squared radius, which avoids a square root. Radius holds the local value; each query works out
 * WorldRadius again from the current transform, so no cached size can go stale.
 */
using System.Numerics;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger of the object's |x| and |y| scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle radius must be finite and not negative.");
            _radius = value;
        }
    }

    public float WorldRadius
    {
        get
        {
            var scale = Transform.LossyScale;
            // Scale signs are dropped, so a mirrored object keeps a positive radius: 0.5 under
            // scale (2, -3) gives 0.5 * 3 = 1.5.
            return _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    public override Bounds2D Bounds
    {
        get
        {
            var r = WorldRadius;
            var c = WorldCenter;
            return new Bounds2D(c - new Vector2(r), c + new Vector2(r));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= r * r;
    }

    public override bool OverlapCircle(Vector2 worldCenter, float radius)
    {
        // Circles meet when their centres are at most the sum of the radii apart, so 1.5 and 0.5
        // still touch at distance 2.
        var r = WorldRadius + radius;
        return Vector2.DistanceSquared(worldCenter, WorldCenter) <= r * r;
    }
}
