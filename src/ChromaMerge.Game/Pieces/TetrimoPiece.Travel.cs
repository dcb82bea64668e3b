using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.Pieces;

public sealed partial class TetrimoPiece
{
    /// <summary>World units per second at which a dropped block glides onto its cell.</summary>
    public const float TravelSpeed = 5f;

    /// <summary>Moves the block to <paramref name="targetPos"/> at <see cref="TravelSpeed"/>, never past it.</summary>
    public IEnumerator<Wait> DOMoveTowardsPosition(Vector3 targetPos)
    {
        while (this.Exists() && !Approx.Equal(Transform.Position, targetPos))
        {
            Transform.Position = MoveTowards(Transform.Position, targetPos, TravelSpeed * Time.DeltaTime);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary><paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var offset = target - current;
        var distance = offset.Length();
        if (distance <= maxDistance || distance == 0f)
            return target;
        return current + offset * (maxDistance / distance);
    }
}
