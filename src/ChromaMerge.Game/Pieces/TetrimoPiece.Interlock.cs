using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

public sealed partial class TetrimoPiece
{
    /// <summary>
    /// The same-colour side neighbours on the board, in the order up, down, left, right. The first one is the
    /// block a merging block slides into, so the order is part of the behaviour.
    /// </summary>
    public List<AdiacentTetrimoPiece> GetAdiacentTetrimoPiecesOfTheSameColor()
    {
        var result = new List<AdiacentTetrimoPiece>(4);
        var cell = parentGridPiece;
        if (!cell.Exists())
            return result;
        foreach (var direction in BoardDirections.All)
        {
            var next = cell.GetAdiacentGridPieceByDirection(direction);
            if (next is null)
                continue;
            var neighbour = new AdiacentTetrimoPiece(next.placedTetrimoPiece, direction);
            // A destroyed block is absent, so the side counts as empty.
            if (neighbour.piece is { } other && Approx.Equal(other.color, color))
                result.Add(neighbour);
        }

        return result;
    }
}
