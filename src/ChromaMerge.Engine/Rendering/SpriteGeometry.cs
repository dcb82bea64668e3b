using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Rendering;

/// <summary>Where a sprite of a given local size and pivot lands in the world under a transform.</summary>
internal static class SpriteGeometry
{
    public static OrientedBox2D WorldBox(Transform transform, Vector2 size, Vector2 pivot)
    {
        var localCentre = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
        var centre = transform.TransformPoint(localCentre);
        var scale = transform.LossyScale;
        var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * 0.5f;
        return new OrientedBox2D(new Vector2(centre.X, centre.Y), half, transform.Rotation);
    }
}
