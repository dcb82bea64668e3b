using System.Numerics;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> local units, scaled and turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0f || value.Y < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size must be finite and not negative.");
            _size = value;
        }
    }

    /// <summary>The box in world space: centre, half size after the lossy scale, and the world z-rotation.</summary>
    public OrientedBox2D WorldBox
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = new Vector2(_size.X * MathF.Abs(scale.X), _size.Y * MathF.Abs(scale.Y)) * 0.5f;
            return new OrientedBox2D(WorldCenter, half, Transform.Rotation);
        }
    }

    public override Bounds2D Bounds => WorldBox.Bounds;

    public override bool OverlapPoint(Vector2 worldPoint) => WorldBox.Contains(worldPoint);

    public override bool OverlapCircle(Vector2 worldCenter, float radius) => WorldBox.OverlapsCircle(worldCenter, radius);
}
