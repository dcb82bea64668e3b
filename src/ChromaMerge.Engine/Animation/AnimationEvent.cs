using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Animation;

/// <summary>A call a clip makes when its playback reaches <see cref="Time"/>.</summary>
internal readonly record struct AnimationEvent(float Time, Action<SceneObject> Call);
