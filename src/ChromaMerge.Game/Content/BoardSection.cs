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

    /// <summary>
    /// World units the layout keeps for the board, across and down, its plate's margin aside: inside the screen's
    /// sides, clear of the spawn plates below it and of the scores above it.
    /// </summary>
    public const float MaxExtent = 8.5f;

    /// <summary>The larger side of the cells as laid out, gaps between them included, in world units.</summary>
    public float Extent => MathF.Max(
        Columns * (CellSize * GridPieceScale.X + DistanceBetweenGroundPieces) - DistanceBetweenGroundPieces,
        Rows * (CellSize * GridPieceScale.Y + DistanceBetweenGroundPieces) - DistanceBetweenGroundPieces);

    /// <summary>
    /// This board with its cells (and so its blocks) shrunk to fit <see cref="MaxExtent"/>; unchanged when it fits
    /// already. A board past the screen's edge would cover the spawn plates, and no offered shape could be taken.
    /// </summary>
    public BoardSection FittedToLayout()
    {
        var extent = Extent;
        if (!(extent > MaxExtent * 1.0001f))
            return this;
        var f = MaxExtent / extent;
        return this with
        {
            GridPieceScale = new Vector3(GridPieceScale.X * f, GridPieceScale.Y * f, GridPieceScale.Z),
            DistanceBetweenGroundPieces = DistanceBetweenGroundPieces * f,
        };
    }
}
