using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>The messages the lesson waits on to be tapped.</summary>
    public static IReadOnlyList<int> TappedMessages { get; } = [1, 3, 6, 7];

    /// <summary>The messages shown while the player drags a step's shape; taps on them must reach the board.</summary>
    public static IReadOnlyList<int> DragMessages { get; } = [0, 2, 5];

    public const string MergeFailedLine = "Interactive tutorial: a demonstration merge failed;";

    /// <summary>Seconds between the second demonstration merge and the closing message.</summary>
    public const float PauseBeforeLastMessage = 0.5f;

    /// <summary>
    /// The lesson: two placements that link into a group, a merge, a third placement that links with what the
    /// merge left, a second merge and a closing message; then a normal game.
    /// </summary>
    public IEnumerator<Wait> TutorialRoutine()
    {
        var interlocker = new TetrimoInterlocker();

        Hand(0);
        ShowTutorialMessage(0);
        ShowTetrimoDragStep(0);
        yield return WaitPlaced();
        if (_interrupted)
            yield break;

        HideHand();
        ShowTutorialMessage(1);
        yield return WaitClicked();
        if (_interrupted)
            yield break;

        interlocker.InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(lastDroppedTetrimoPieces);
        Hand(1);
        ShowTutorialMessage(2);
        ShowTetrimoDragStep(1);
        yield return WaitPlaced();
        if (_interrupted)
            yield break;

        interlocker.InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(lastDroppedTetrimoPieces);
        HideHand();
        ShowTutorialMessage(3);
        yield return WaitClicked();
        if (_interrupted)
            yield break;

        TurnOffHighlights();
        yield return MergeDrop();

        TurnOffHighlights();
        Hand(4);
        ShowTutorialMessage(5);
        ShowTetrimoDragStep(3);
        yield return WaitPlaced();
        if (_interrupted)
            yield break;

        interlocker.InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor(lastDroppedTetrimoPieces);
        HideHand();
        TurnOffHighlights();
        ShowTutorialMessage(6);
        yield return WaitClicked();
        if (_interrupted)
            yield break;

        TurnOffHighlights();
        yield return MergeDrop();

        yield return Wait.Seconds(PauseBeforeLastMessage);

        HideHand();
        TurnOffHighlights();
        ShowTutorialMessage(7);
        yield return WaitClicked();
        if (_interrupted)
            yield break;

        EndTutorial();
    }

    // Set when a wait ended without what it waited for: its routine was stopped because the scene is going
    // (a reload, the app closing), and the lesson must go no further.
    private bool _interrupted;

    private Wait WaitPlaced()
    {
        var step = currentTetrimoDragStep;
        return Wait.For(Checked(WaitForTetrimoCorrectlyDragged(), () => step is { hasBeenCorrectlyDragged: true }));
    }

    private Wait WaitClicked()
    {
        var message = currentTutorialMessage;
        return Wait.For(Checked(WaitForCurrentTutorialMessageClick(), () => message.Exists() && message.hasBeenClicked));
    }

    private IEnumerator<Wait> Checked(Routine? wait, Func<bool> done)
    {
        if (wait is not null)
            yield return Wait.For(wait);
        _interrupted = !done() || IsDestroyed || !Object.ActiveInHierarchy;
    }

    // A demonstration merge that fails part-way is passed over: the lesson goes on to its next step.
    private Wait MergeDrop()
    {
        var grid = Grid.instance ?? throw new InvalidOperationException("The board is gone.");
        return Wait.Try(grid.MergeTetrimoPiecesStartingFrom(lastDroppedTetrimoPieces),
            e => World.Log.Error($"{MergeFailedLine} {e.Message}"));
    }
}
