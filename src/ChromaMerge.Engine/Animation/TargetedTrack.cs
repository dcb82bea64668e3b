/*
 * Builds a curve track from two delegates: one finds the target, the other writes values to it.
 */
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Animation;

internal sealed class TargetedTrack<T>(Func<SceneObject, T?> target, Action<T, float> apply, AnimationCurve curve, string description)
    : AnimationTrack(curve) where T : class
{
    public override object? Resolve(SceneObject root) => target(root);

    /// <summary>
    /// Expects the object Resolve found; one that is not a T fails the cast.
    /// </summary>
    public override void Apply(object target, float value) => apply((T)target, value);

    public override string Describe() => description;
}
