namespace ChromaMerge.Game.Board;

/// <summary>The saved form of the board: one record per cell in list order, and the board's size record.</summary>
public sealed class GridData
{
    public GridPieceData[] gridPiecesData = [];

    public GridConfiguration gridConfiguration = new();
}
