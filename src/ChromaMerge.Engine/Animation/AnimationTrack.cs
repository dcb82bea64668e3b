using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Animation;

/// <summary>One animated float: a curve and where its value goes. The target is found once per play.</summary>
internal abstract class AnimationTrack(AnimationCurve curve)
{
    public AnimationCurve Curve { get; } = curve;

    /// <summary>The object or component the values go to, or null when the player's object has none.</summary>
    public abstract object? Resolve(SceneObject root);

    public abstract void Apply(object target, float value);

    public abstract string Describe();
}
