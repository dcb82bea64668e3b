using System.Globalization;
using System.Numerics;

namespace ChromaMerge.Game.Board;

/// <summary>
/// The bounds a value of play must keep, shared by the scene data checker and the saved-game checker: a scene
/// that loads can only make values that a save accepts, so a move never fails because its own save is refused.
/// </summary>
public static class PlayLimits
{
    /// <summary>Larger boards are not a game any more and would only cost memory.</summary>
    public const int MaxBoardSide = 64;

    public const int MaxCells = MaxBoardSide * MaxBoardSide;

    /// <summary>The board is a few units across; a position this far away is damage, not play.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>
    /// Where the scene may place things. A tenth of what a save holds: shapes are saved where they stand,
    /// which is their spawn point, a slide away from it or under the pointer.
    /// </summary>
    public const float MaxLayoutCoordinate = MaxCoordinate / 10f;

    /// <summary>
    /// Why <paramref name="scale"/> cannot scale a cell or a block, or null when it can: every axis above 0
    /// (a flat or mirrored block has no size to save) and finite within <see cref="MaxCoordinate"/>.
    /// </summary>
    /// <returns>The problem and the index of the first axis at fault.</returns>
    public static (string Problem, int Axis)? ScaleProblem(Vector3 scale)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var v = scale[axis];
            if (!(v > 0f))
                return ("must be greater than 0", axis);
            if (!(v <= MaxCoordinate))
                return (string.Create(CultureInfo.InvariantCulture, $"must be at most {MaxCoordinate}"), axis);
        }

        return null;
    }

    /// <summary>Whether every axis of <paramref name="v"/> is finite and within <paramref name="bound"/> of 0.</summary>
    public static bool IsNear(Vector3 v, float bound = MaxCoordinate) =>
        MathF.Abs(v.X) <= bound && MathF.Abs(v.Y) <= bound && MathF.Abs(v.Z) <= bound;
}
