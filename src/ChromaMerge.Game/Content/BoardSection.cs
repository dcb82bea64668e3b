using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Content;

/// <summary>The board: its size, the cell art and spacing, and the smallest group that merges.</summary>
/// <param name="CellSize">Side of the cell template's collider and art, in local units before <paramref name="GridPieceScale"/>.</param>
/// <param name="PlateMargin">How far the board plate reaches past the outer cells, in world units.</param>
public sealed record BoardSection(
    int Rows,
    int Columns,
    Vector3 GridPieceScale,
    float DistanceBetweenGroundPieces,
    int MinInterlockedPiecesToTriggerMerge,
    float CellSize,
    Color CellColor,
    Color PlateColor,
    float PlateMargin)
{
    /// <summary>Larger boards are not a game any more and would only cost memory.</summary>
    public const int MaxSide = Board.PlayLimits.MaxBoardSide;
}
