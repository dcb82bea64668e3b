using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>
/// A 2D shape on an object for point and circle queries (there is no simulation). The shape follows the
/// object's transform; <see cref="Offset"/> is in the object's local space.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape relative to the object, in local units (scaled and turned with it).</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The world-space axis-aligned rectangle around the shape.</summary>
    public abstract Bounds2D Bounds { get; }

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>World z of the object; the lowest z is hit first.</summary>
    public float WorldZ => Transform.Position.Z;

    /// <summary>Takes part in queries: live, enabled, on an active object.</summary>
    public bool IsQueryable => IsActiveAndEnabled;

    /// <summary>True when the world point lies inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>True when the world circle touches the shape.</summary>
    public abstract bool OverlapCircle(Vector2 worldCenter, float radius);

    protected internal override void OnAttached() => World.Registry<Collider2D>().Add(this);

    protected internal override void OnDetached() => World.Registry<Collider2D>().MarkRemoved();
}
