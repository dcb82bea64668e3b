using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// What a move may do: which shape may be taken, which cells it may go on, and what follows a drop (score,
/// save, undo, the bomb). A game plays by <see cref="Normal"/>; the interactive lesson by its own rules, read from
/// its current step, so the move pipeline asks here and never which of the two is running.
/// </summary>
public sealed class MoveRules
{
    /// <summary>The rules of a game: any offered shape that shows, any free cell, everything that follows a drop.</summary>
    public static MoveRules Normal { get; } = new(null);

    private MoveRules(TutorialManager? lesson) => Lesson = lesson;

    /// <summary>The rules of <paramref name="lesson"/>: only its step's shape, only its step's cells, nothing kept.</summary>
    public static MoveRules ForLesson(TutorialManager lesson)
    {
        ArgumentNullException.ThrowIfNull(lesson);
        return new MoveRules(lesson);
    }

    /// <summary>The rules the moves of <paramref name="world"/> follow now.</summary>
    public static MoveRules Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.Get<TutorialManager>() is { isTutorialBeingShown: true } lesson && lesson.Exists() ? lesson.MoveRules : Normal;
    }

    /// <summary>The lesson these rules come from; null in a game.</summary>
    public TutorialManager? Lesson { get; }

    public bool IsLesson => Lesson is not null;

    /// <summary>The only shape that may be taken, or null when any offered one may.</summary>
    public Tetrimo? OnlyShape => Lesson?.GetCurrentStepClickableTetrimo();

    /// <summary>Merges add to the score and the match's counts.</summary>
    public bool Scores => !IsLesson;

    /// <summary>A drop is linked, merged, refilled and saved by the move itself (the lesson does its own linking and saves nothing).</summary>
    public bool FinishesAndSaves => !IsLesson;

    /// <summary>The state before a drop is kept for the undo button.</summary>
    public bool KeepsUndo => !IsLesson;

    /// <summary>The undo button takes back the last move (the lesson's button answers the lesson instead).</summary>
    public bool AllowsUndo => !IsLesson;

    /// <summary>A bomb may be put out.</summary>
    public bool AllowsBomb => !IsLesson;

    /// <summary>The held shape's landing is forecast on the board.</summary>
    public bool ShowsLanding => !IsLesson;

    /// <summary>The keys play on the board whatever state the game is in (the lesson opens over a menu or a finished game).</summary>
    public bool PlaysInAnyGameState => IsLesson;

    /// <summary>
    /// Whether <paramref name="shape"/> may be taken: it shows (a shape a bomb hides can be reached through its
    /// spawn point, but must neither move nor be placed) and, in the lesson, it is the step's.
    /// </summary>
    public bool MayTake(Tetrimo? shape) =>
        shape.Exists() && shape.Object.ActiveInHierarchy && (Lesson is null || ReferenceEquals(shape, OnlyShape));

    /// <summary>Whether a block may go on <paramref name="cell"/>, free as it is (the fit test asks about freedom itself).</summary>
    public bool MayFill(GridPiece cell) => Lesson is null || Lesson.CanGridPieceBeFilledAtCurrentStep(cell);

    /// <summary>The drop's blocks, handed to the lesson when it does the rest itself.</summary>
    public void Placed(TetrimoPiece[] placed) => Lesson?.OnTetrimoPlaced(placed);
}
