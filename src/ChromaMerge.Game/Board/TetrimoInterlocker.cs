using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>Links same-colour side neighbours and finds the groups they form. Holds no state; make one where needed.</summary>
public sealed class TetrimoInterlocker
{
    /// <summary>
    /// Shows or hides the links between <paramref name="piece"/> and each side neighbour, on both sides: shown
    /// for the same colour, hidden otherwise. Sides without a block (an empty cell, the edge) are left alone.
    /// </summary>
    public void InterlockTetrimoPieceWithAdiacentPieceOfTheSameColor(TetrimoPiece piece)
    {
        if (!piece.Exists())
            return;
        var cell = piece.parentGridPiece;
        if (!cell.Exists())
            return;
        foreach (var direction in BoardDirections.All)
        {
            var neighbour = cell.GetAdiacentGridPieceByDirection(direction)?.placedTetrimoPiece;
            if (!neighbour.Exists())
                continue;
            var same = Approx.Equal(piece.color, neighbour.color);
            var own = piece.interlocks.GetInterlockByVector(direction);
            var back = neighbour.interlocks.GetInterlockByVector(-direction);
            // A block whose template lacks a link skips that side only.
            if (own.Exists())
                own.Active = same;
            if (back.Exists())
                back.Active = same;
        }
    }

    /// <summary>Links each block in array order.</summary>
    public void InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(TetrimoPiece[] tetrimoPieces)
    {
        ArgumentNullException.ThrowIfNull(tetrimoPieces);
        foreach (var piece in tetrimoPieces)
            InterlockTetrimoPieceWithAdiacentPieceOfTheSameColor(piece);
    }

    /// <summary>
    /// The groups holding the given blocks, each listed once, in the order of the first given block in it.
    /// Groups of one block are included; missing blocks are passed over.
    /// </summary>
    public List<InterlockedPiecesSet> GetInterlockedPiecesSetsFromTetrimoPieces(TetrimoPiece[] tetrimoPieces)
    {
        ArgumentNullException.ThrowIfNull(tetrimoPieces);
        var sets = new List<InterlockedPiecesSet>();
        var seen = new HashSet<TetrimoPiece>();
        foreach (var piece in tetrimoPieces)
        {
            if (!piece.Exists() || seen.Contains(piece))
                continue;
            var set = new InterlockedPiecesSet(piece);
            foreach (var member in set)
                seen.Add(member);
            sets.Add(set);
        }

        return sets;
    }
}
