using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

/// <summary>Animates one wave of a merge: every block of the wave at once, ending when all have finished.</summary>
public sealed class MergeAnimator
{
    public List<MergeAnimation> mergeAnimations = [];

    /// <summary>The component every routine of the merge runs on.</summary>
    public Component caller;

    public MergeAnimator(Component caller)
    {
        this.caller = caller ?? throw new ArgumentNullException(nameof(caller));
    }

    public IEnumerator<Wait> MergeTetrimoPieces(List<TetrimoPiece> tetrimoPiecesToMerge)
    {
        ArgumentNullException.ThrowIfNull(tetrimoPiecesToMerge);
        // Each animation takes its neighbours when made and starts at once, before the next block's is made.
        foreach (var piece in tetrimoPiecesToMerge)
        {
            var animation = new MergeAnimation(piece, caller);
            mergeAnimations.Add(animation);
            animation.Play();
        }

        while (true)
        {
            var allFinished = AllFinished();
            yield return Wait.EndOfFrame;
            if (allFinished)
                yield break;
        }
    }

    private bool AllFinished()
    {
        foreach (var animation in mergeAnimations)
        {
            if (animation.isPlayingAnimation)
                return false;
        }

        return true;
    }
}
