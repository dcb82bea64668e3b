namespace ChromaMerge.Game.Board;

/// <summary>One row or one column of the board, its cells in index order.</summary>
public sealed partial class GridPiecesSet
{
    public Type setType;

    public GridPiece[] gridPieces;

    public Grid parentGrid;

    /// <summary>A set of <paramref name="count"/> empty slots; the layout fills them.</summary>
    public GridPiecesSet(int count, Type setType, Grid parentGrid)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        this.setType = setType;
        gridPieces = new GridPiece[count];
        this.parentGrid = parentGrid ?? throw new ArgumentNullException(nameof(parentGrid));
    }
}
