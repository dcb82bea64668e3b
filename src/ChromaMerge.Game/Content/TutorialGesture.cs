using System.Numerics;

namespace ChromaMerge.Game.Content;

/// <summary>A gesture of the tutorial hand, from where a finger presses the shape to where it lets go, in world units.</summary>
public sealed record TutorialGesture(Vector2 Start, Vector2 End);
