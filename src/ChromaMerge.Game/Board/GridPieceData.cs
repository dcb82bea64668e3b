using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>The saved form of a cell; an empty cell holds a zero block record and <see cref="isFilled"/> false.</summary>
public sealed class GridPieceData
{
    public TetrimoPieceData placedTetrimoPiece = new();

    public bool isFilled;
}
