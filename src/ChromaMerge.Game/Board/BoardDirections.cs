using System.Numerics;

namespace ChromaMerge.Game.Board;

/// <summary>The four board directions, in the order every walk over neighbours visits them.</summary>
public static class BoardDirections
{
    public static readonly Vector2 Up = new(0f, 1f);

    public static readonly Vector2 Down = new(0f, -1f);

    public static readonly Vector2 Left = new(-1f, 0f);

    public static readonly Vector2 Right = new(1f, 0f);

    /// <summary>Up, down, left, right.</summary>
    public static IReadOnlyList<Vector2> All { get; } = [Up, Down, Left, Right];
}
