using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>
/// A group of same-colour blocks connected through side neighbours, seed first, in breadth-first order. Built
/// fresh for every move or bomb preview; a merge consumes it block by block.
/// </summary>
public sealed partial class InterlockedPiecesSet : List<TetrimoPiece>
{
    /// <summary>False until the set's merge has consumed all its blocks.</summary>
    public bool mergeCompleted;

    /// <summary>The group of <paramref name="seedPiece"/>; empty for a block that no longer exists.</summary>
    public InterlockedPiecesSet(TetrimoPiece seedPiece)
    {
        ArgumentNullException.ThrowIfNull(seedPiece);
        if (seedPiece.Exists())
            AddRange(GetInterlockedPiecesStartingFromPiece(seedPiece));
    }

    /// <summary>
    /// Flood fill from <paramref name="piece"/> over same-colour side neighbours, neighbours visited up, down,
    /// left, right: the seed, then its neighbours, then theirs.
    /// </summary>
    public List<TetrimoPiece> GetInterlockedPiecesStartingFromPiece(TetrimoPiece piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var result = new List<TetrimoPiece>();
        // Marking a block when it is first queued gives the same order as queueing every sighting and
        // skipping repeats when they come up, without handling a block more than once.
        var queued = new HashSet<TetrimoPiece> { piece };
        var queue = new Queue<TetrimoPiece>();
        queue.Enqueue(piece);
        while (queue.TryDequeue(out var item))
        {
            result.Add(item);
            foreach (var neighbour in item.GetAdiacentTetrimoPiecesOfTheSameColor())
            {
                if (queued.Add(neighbour.piece!))
                    queue.Enqueue(neighbour.piece!);
            }
        }

        return result;
    }
}
