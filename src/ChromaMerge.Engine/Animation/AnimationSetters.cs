using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Animation;

/// <summary>Ready-made track setters for the transform; cached, so using them costs nothing per frame.</summary>
public static class AnimationSetters
{
    /// <summary>Local scale x and y together (z kept): a popup growing in.</summary>
    public static Action<SceneObject, float> ScaleXY { get; } = static (o, v) =>
        o.Transform.LocalScale = new Vector3(v, v, o.Transform.LocalScale.Z);

    public static Action<SceneObject, float> ScaleX { get; } = static (o, v) =>
        o.Transform.LocalScale = o.Transform.LocalScale with { X = v };

    public static Action<SceneObject, float> ScaleY { get; } = static (o, v) =>
        o.Transform.LocalScale = o.Transform.LocalScale with { Y = v };

    public static Action<SceneObject, float> LocalX { get; } = static (o, v) =>
        o.Transform.LocalPosition = o.Transform.LocalPosition with { X = v };

    public static Action<SceneObject, float> LocalY { get; } = static (o, v) =>
        o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = v };

    /// <summary>Local rotation about z, in degrees.</summary>
    public static Action<SceneObject, float> LocalRotation { get; } = static (o, v) => o.Transform.LocalRotation = v;
}
