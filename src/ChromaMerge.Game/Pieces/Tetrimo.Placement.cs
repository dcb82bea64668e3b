using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.Pieces;

public sealed partial class Tetrimo
{
    /// <summary>
    /// Puts the blocks onto their nearest cells, then removes the emptied shape. Run by the caller, not by
    /// the shape: it outlives the shape's object.
    /// </summary>
    public IEnumerator<Wait> PlaceOverGrid()
    {
        if (this.Exists() && Object.ActiveInHierarchy)
            yield return Wait.For(StartRoutine(FillNearestGridPieces()));
        // The blocks are the cells' children by now, so they stay on the board.
        if (this.Exists())
            World.Destroy(Object);
        yield return Wait.NextFrame;
    }

    /// <summary>All blocks glide to their nearest cells side by side; once every one has arrived, the cells take them.</summary>
    public IEnumerator<Wait> FillNearestGridPieces()
    {
        foreach (var piece in tetrimoPieces)
        {
            if (piece.Exists() && piece.lastNearestGridPiece.Exists())
                StartRoutine(piece.DOMoveTowardsPosition(piece.lastNearestGridPiece.Transform.Position));
        }

        foreach (var piece in tetrimoPieces)
        {
            while (piece.Exists() && piece.lastNearestGridPiece.Exists()
                   && !Approx.Equal(piece.Transform.Position, piece.lastNearestGridPiece.Transform.Position))
                yield return Wait.EndOfFrame;
        }

        foreach (var piece in tetrimoPieces)
        {
            var cell = piece.Exists() ? piece.lastNearestGridPiece : null;
            if (!cell.Exists())
                continue;
            piece.parentGridPiece = cell;
            cell.SetFace(piece);
        }

        yield return Wait.NextFrame;
    }
}
