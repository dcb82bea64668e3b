using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

public sealed partial class InterlockedPiecesSet
{
    /// <summary>Starts <see cref="MergeRoutine"/> on <paramref name="caller"/>.</summary>
    public Routine Merge(Component caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        return caller.StartRoutine(MergeRoutine(caller));
    }

    /// <summary>
    /// Consumes the set wave by wave: the ends of the group (blocks with at most one same-colour neighbour)
    /// slide into their neighbours and vanish; a set of one or two, or one without ends, gives up its first
    /// block. Sets <see cref="mergeCompleted"/> when nothing is left.
    /// </summary>
    public IEnumerator<Wait> MergeRoutine(Component caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        mergeCompleted = false;
        while (Count > 0)
        {
            var wave = NextWave();
            foreach (var piece in wave)
                Remove(piece);
            yield return Wait.For(new MergeAnimator(caller).MergeTetrimoPieces(wave));
            foreach (var piece in wave)
                DestroyMerged(piece);
        }

        mergeCompleted = true;
    }

    private static void DestroyMerged(TetrimoPiece piece)
    {
        if (!piece.Exists())
            return;
        var cell = piece.parentGridPiece;
        piece.DestroySelf(true);
        // The cell already counts a destroyed block as none; letting go of it frees the block's objects now.
        if (cell.Exists() && ReferenceEquals(cell.placedTetrimoPiece, piece))
            cell.placedTetrimoPiece = null;
    }

    private List<TetrimoPiece> NextWave()
    {
        var wave = new List<TetrimoPiece>();
        if (Count < 3)
        {
            wave.Add(this[0]);
            return wave;
        }

        foreach (var piece in this)
        {
            if (piece.Exists() && piece.GetAdiacentTetrimoPiecesOfTheSameColor().Count <= 1)
                wave.Add(piece);
        }

        // A closed ring or a square has no ends: its first block goes, which may open it up.
        if (wave.Count == 0)
            wave.Add(this[0]);
        return wave;
    }
}
