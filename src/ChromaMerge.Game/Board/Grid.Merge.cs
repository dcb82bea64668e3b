using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Board;

public sealed partial class Grid
{
    public const string NoScoreHandlerLine = "Merge without a score handler: points not counted";

    /// <summary>Played through the sounds manager once for every group that merges; none plays when unset.</summary>
    public AudioClip? mergeSound;

    /// <summary>
    /// The merge after a move, run on the caller, which waits for it: links the moved blocks, then every group
    /// of at least <see cref="minInterlockedPiecesToTriggerMerge"/> blocks among theirs scores its size at
    /// once and collapses, all groups side by side. Ends one frame after the last group is gone.
    /// </summary>
    public IEnumerator<Wait> MergeTetrimoPiecesStartingFrom(TetrimoPiece[] tetrimoPieces)
    {
        ArgumentNullException.ThrowIfNull(tetrimoPieces);
        var interlocker = new TetrimoInterlocker();
        interlocker.InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(tetrimoPieces);
        var toMerge = interlocker.GetInterlockedPiecesSetsFromTetrimoPieces(tetrimoPieces);
        toMerge.RemoveAll(set => set.Count < minInterlockedPiecesToTriggerMerge);
        foreach (var set in toMerge)
        {
            PlayMergeSound();
            // The lesson's merges are a demonstration: they score nothing.
            if (MoveRules.Of(World).Scores)
            {
                AddToScore(set.Count);
                if (MatchController.instance.Exists())
                    MatchController.instance.currentMatch?.CountMerge(set.Count);
            }
            set.Merge(this);
        }

        foreach (var set in toMerge)
        {
            // The groups' routines run on this board; once it is gone they never finish.
            while (!set.mergeCompleted && !IsDestroyed)
                yield return Wait.EndOfFrame;
        }

        yield return Wait.NextFrame;
    }

    private void PlayMergeSound()
    {
        var sounds = SoundsManager.instance;
        if (sounds.Exists())
            sounds.Play(mergeSound);
    }

    private void AddToScore(int points)
    {
        var handler = ScoreHandler.instance;
        // Saturates: a score at the top of the range stays there instead of turning negative.
        if (handler.Exists())
            handler.score = (int)Math.Min(int.MaxValue, (long)handler.score + points);
        else
            World.Log.Warning(NoScoreHandlerLine);
    }
}
