namespace ChromaMerge.Engine.Animation;

/// <summary>A value a curve passes through at a time (seconds from the clip's start).</summary>
public readonly record struct Keyframe(float Time, float Value);
