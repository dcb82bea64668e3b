/*
 * Holds the board settings as read; null marks an absent one, which a plain number would turn into
 * 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class BoardSectionJson
{
    public int? Rows { get; init; }

    public int? Columns { get; init; }

    /// <summary>
    /// The shape check tests each number but not how many there are.
    /// </summary>
    public float[]? GridPieceScale { get; init; }

    public float? DistanceBetweenGroundPieces { get; init; }

    public int? MinInterlockedPiecesToTriggerMerge { get; init; }

    public float? CellSize { get; init; }

    public string? CellColor { get; init; }

    public string? PlateColor { get; init; }

    public float? PlateMargin { get; init; }
}
