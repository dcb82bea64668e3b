using System.Numerics;

namespace ChromaMerge.Game.Tutorial;

/// <summary>One gesture of the tutorial hand: from <see cref="start"/> to <see cref="end"/>, in the hand's parent space.</summary>
public sealed class TutorialHandMovement
{
    public Vector2 start;

    public Vector2 end;
}
