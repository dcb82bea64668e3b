using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

public sealed partial class GridPiece
{
    /// <summary>A placed block is drawn this many orders above the cell's art.</summary>
    public const int PlacedPieceSortingOffset = 2;

    /// <summary>The block the cell holds; a destroyed block counts as none.</summary>
    public TetrimoPiece? placedTetrimoPiece;

    /// <summary>True while the cell holds a block that still exists.</summary>
    public bool IsFilled() => placedTetrimoPiece.Exists();

    /// <summary>
    /// Gives the cell a block (made its child where it stands, drawn above the cell), or with null empties the
    /// cell and destroys the block it held at once. Giving a block to a filled cell leaves the old block alone.
    /// </summary>
    public void SetFace(TetrimoPiece? piece)
    {
        if (piece is not null)
        {
            piece.Transform.SetParent(Transform, worldPositionStays: true);
            piece.SortingOrder = normalSpriteRenderer.SortingOrder + PlacedPieceSortingOffset;
        }
        else if (placedTetrimoPiece.Exists())
        {
            World.Destroy(placedTetrimoPiece.Object);
        }

        placedTetrimoPiece = piece;
    }

    public GridPieceData Serialize() => placedTetrimoPiece.Exists()
        ? new GridPieceData { placedTetrimoPiece = placedTetrimoPiece.Serialize(), isFilled = true }
        : new GridPieceData { isFilled = false };

    /// <summary>Puts the saved block back into the cell; a record of an empty cell does nothing.</summary>
    /// <exception cref="KeyNotFoundException">The block template is not registered.</exception>
    public void Deserialize(GridPieceData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.isFilled)
            return;
        var record = data.placedTetrimoPiece ?? throw new InvalidDataException($"Cell '{Name}' is saved as filled without a block.");
        var template = World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        var piece = TetrimoGenerator2.CopyBlock(World, template);
        placedTetrimoPiece = piece;
        piece.Transform.SetParent(Transform, worldPositionStays: true);
        piece.Deserialize(record);
    }
}
