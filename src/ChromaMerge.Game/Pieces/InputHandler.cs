using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// Turns the primary pointer into the three events of a move: a press takes hold of the offered shape under
/// it, holding drags it, and the release completes the move. Presses are refused while a move is still
/// being completed and after the game has ended.
/// </summary>
public sealed class InputHandler : Component
{
    public const string SpawnPointHitLine = "Spawn point hit";
    public const string GameOverLine = "GAME OVER";
    public const string UndoSnapshotFailedLine = "Undo snapshot failed";
    public const string MoveStepFailedLine = "A step of the move failed";

    public static InputHandler? instance
    {
        get => WorldInstance<InputHandler>.Current;
        set => WorldInstance<InputHandler>.Current = value;
    }

    /// <summary>True from an accepted press until the release routine has finished the move.</summary>
    public bool isDragging;

    /// <summary>The shape of the latest press; kept after the move.</summary>
    public Tetrimo? tetrimoToMove;

    public AudioClip? onDropSound;

    public AudioClip? onNoDropSound;

    // True from an accepted press until its own release. Only that release may complete the move: the release
    // of a press ignored while a move completes must leave that move alone.
    private bool _holdsAcceptedPress;

    /// <summary>True while the keyboard (or a gamepad), not the pointer, holds the shape.</summary>
    public bool HeldByKeys { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<InputHandler>.Release(this);
    }

    // The engine tracks a single pointer, so there is no multi-touch to switch off in the first frame.
    protected override void OnTick()
    {
        var pointer = World.Pointer;
        // A hold of the keys is theirs to end: the pointer neither takes nor drops that shape.
        if (pointer.Down && !HeldByKeys)
            OnMouseButtonDown();
        if (pointer.Up && !HeldByKeys)
            StartRoutine(OnMouseButtonUp());
        // Only while the finger holds the shape: a mouse keeps moving after the release and would drag the
        // container of the gliding blocks along with it.
        if (isDragging && _holdsAcceptedPress)
            OnDrag();
    }

    /// <summary>
    /// Press handling: ignored while a move runs, after game over, and when the press began on the user
    /// interface; otherwise takes hold of the shape under the pointer, unless that shape is hidden.
    /// </summary>
    public void OnMouseButtonDown()
    {
        if (isDragging || IsGameOver() || World.Pointer.PressStartedOverUi)
            return;
        TakeHold(GetClickedTetrimo());
    }

    /// <summary>
    /// The keys' press: takes hold of <paramref name="shape"/> under the same rules as a pointer press. The shape
    /// then follows where <see cref="Tetrimo.heldAt"/> puts it until <see cref="ReleaseHeldByKeys"/>.
    /// </summary>
    public bool TakeHoldByKeys(Tetrimo? shape)
    {
        if (isDragging || IsGameOver())
            return false;
        TakeHold(shape);
        HeldByKeys = isDragging;
        return HeldByKeys;
    }

    /// <summary>The keys' release: the same release test and placement as the pointer's.</summary>
    public void ReleaseHeldByKeys()
    {
        if (!HeldByKeys)
            return;
        HeldByKeys = false;
        StartRoutine(OnMouseButtonUp());
    }

    /// <summary>The keys put the held shape back on its spawn point, with no release test.</summary>
    public void CancelHeldByKeys()
    {
        if (!HeldByKeys)
            return;
        var shape = tetrimoToMove;
        HeldByKeys = false;
        _holdsAcceptedPress = false;
        isDragging = false;
        if (!shape.Exists())
            return;
        shape.StopDrag();
        shape.ReturnToSpawnPoint(Tetrimo.ReturnDuration);
    }

    private void TakeHold(Tetrimo? shape)
    {
        tetrimoToMove = shape;
        // A hidden shape (a bomb is out) can be reached through its spawn point, but must neither move nor be placed.
        isDragging = tetrimoToMove.Exists() && tetrimoToMove.Object.ActiveInHierarchy;
        // The interactive tutorial lets only its current step's shape be picked.
        if (TutorialManager.IsRunning && !ReferenceEquals(tetrimoToMove, TutorialManager.instance!.GetCurrentStepClickableTetrimo()))
            isDragging = false;
        _holdsAcceptedPress = isDragging;
    }

    /// <summary>The pick-up call for the held shape, every frame while it is held.</summary>
    public void OnDrag()
    {
        if (tetrimoToMove.Exists())
            tetrimoToMove.OnDrag();
    }

    /// <summary>
    /// The shape under the pointer: the one whose collider (or a block's) is hit, or the one waiting at the
    /// spawn point that is hit. None when nothing, or an empty spawn point, is under the pointer.
    /// </summary>
    public Tetrimo? GetClickedTetrimo()
    {
        var camera = Camera.Main(World);
        if (camera is null)
            return null;
        var hit = World.RaycastPoint(camera.ScreenToWorld(World.Pointer.ScreenPosition));
        if (hit is null)
            return null;
        var shape = hit.GetComponentInParent<Tetrimo>();
        if (shape is not null)
            return shape;
        var spawnPoint = hit.GetComponent<TetrimoSpawnPoint>();
        if (spawnPoint is null)
            return null;
        World.Log.Info(SpawnPointHitLine);
        return spawnPoint.assignedTetrimo.Exists() ? spawnPoint.assignedTetrimo : null;
    }

    /// <summary>Abandons any move: stops the release routine, forgets the shape and accepts the next press.</summary>
    public void Reset()
    {
        StopAllRoutines();
        tetrimoToMove = null;
        isDragging = false;
        _holdsAcceptedPress = false;
        HeldByKeys = false;
    }

    /// <summary>The release routine: an invalid drop sends the shape back, a valid one completes the move.</summary>
    public IEnumerator<Wait> OnMouseButtonUp()
    {
        var closesAcceptedPress = _holdsAcceptedPress;
        _holdsAcceptedPress = false;
        if (!closesAcceptedPress)
        {
            // Its press was ignored or refused: the move in progress, if any, is not this release's to touch.
            yield return Wait.NextFrame;
            yield break;
        }

        var shape = tetrimoToMove;
        // Whatever a step throws, the move ends here and the next press is accepted: a fault never freezes play.
        if (isDragging && shape.Exists())
            yield return Wait.Try(CompleteRelease(shape), e => LogStepFailure("completing the move", e));
        isDragging = false;
        yield return Wait.NextFrame;
    }

    private IEnumerator<Wait> CompleteRelease(Tetrimo shape)
    {
        shape.StopDrag();
        if (!shape.Object.ActiveInHierarchy || !shape.CanBeReleasedOverGrid())
        {
            shape.ReturnToSpawnPoint(Tetrimo.ReturnDuration);
            PlaySound(onNoDropSound);
            yield break;
        }

        // Everything the move changes in the preferences (snapshot, scores, resume flag) goes to disk in one
        // write after its save file, and never before it: the flag must not point at a save still on its way.
        var preferences = World.Services.Preferences;
        preferences.BeginBatch();
        try
        {
            // The tutorial's moves are not undone, nor a daily challenge's (it has no undo).
            if (!TutorialManager.IsRunning && VeltraGameManager.instance is not { slot.IsDaily: true })
                TakeUndoSnapshot();
            PlaySound(onDropSound);
            var placed = shape.tetrimoPieces;
            // A fault part-way leaves the blocks already handed over on their cells; the rest go with the container.
            yield return Wait.Try(shape.PlaceOverGrid(), e => LogStepFailure("placing the shape", e));
            // The tutorial links and merges its drops itself, and saves nothing.
            if (TutorialManager.IsRunning)
            {
                TutorialManager.instance!.OnTetrimoPlaced(placed);
                yield break;
            }

            yield return Wait.Try(FinishMove(placed), e => LogStepFailure("finishing the move", e));
        }
        finally
        {
            preferences.EndBatch();
        }
    }

    // What undo restores: the game as it stood before this move. Without it there is nothing to undo, but
    // the move itself goes on.
    private void TakeUndoSnapshot()
    {
        try
        {
            GameSerializer.SerializedGameStateBeforeLastMove = GameSerializer.SerializeGameState();
        }
        catch (Exception e)
        {
            World.Log.Error(UndoSnapshotFailedLine);
            World.Log.Warning($"The state before the move was not kept: {e.Message}");
        }
    }

    /// <summary>
    /// After the blocks are placed: the merge, then the end of the game when nothing offered fits and no new
    /// set is due, else a new set once the offer is used up; a game that goes on is saved. A failed merge or
    /// refill is logged and the move still ends in a consistent game: saved, or over when nothing is offered.
    /// </summary>
    private IEnumerator<Wait> FinishMove(TetrimoPiece[] placed)
    {
        var grid = Grid.instance;
        if (grid.Exists())
            yield return Wait.Try(grid.MergeTetrimoPiecesStartingFrom(placed), e => LogStepFailure("merging", e));

        var spawner = TetrimoSpawner.instance;
        // A new set runs its own game-over test; without one, the board is tested here.
        var testForEnd = !(spawner.Exists() && spawner.HasToSpawnNewTetrimos());
        if (!testForEnd)
        {
            var refillFailed = false;
            yield return Wait.Try(spawner!.TetrimoSpawnRoutine(saveState: true, playSpawnSound: true), e =>
            {
                refillFailed = true;
                LogStepFailure("offering a new set", e);
            });
            if (IsGameOver())
                yield break;
            // A refill that failed before its own test may have left nothing offered, or nothing that fits.
            testForEnd = refillFailed;
        }

        if (testForEnd && (!grid.Exists() || grid.IsGameOver()))
        {
            if (VeltraGameManager.instance.Exists())
                VeltraGameManager.instance.GameOver(0f, doNoMoreMovesAnimation: true);
            World.Log.Info(GameOverLine);
            yield break;
        }

        // A kill between the two writes must not leave the flag pointing at the file of a game that has ended.
        GameSerializer.SaveCurrentStateToFileAndResume();
    }

    private void LogStepFailure(string step, Exception e) =>
        World.Log.Error($"{MoveStepFailedLine} ({step}); the move goes on: {e}");

    private static void PlaySound(AudioClip? clip)
    {
        if (SoundsManager.instance.Exists())
            SoundsManager.instance.Play(clip);
    }

    private static bool IsGameOver() =>
        VeltraGameManager.instance.Exists() && VeltraGameManager.instance.gameState == VeltraGameManager.GameState.gameover;
}
