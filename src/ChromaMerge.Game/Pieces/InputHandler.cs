using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;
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

    /// <summary>The move's state in this handler's world: who holds what, and whether a release is being completed.</summary>
    public MoveState Move => MoveState.Of(World);

    /// <summary>True from an accepted press until the release routine has finished the move (a view of <see cref="Move"/>).</summary>
    public bool isDragging => Move.IsShapeMove;

    /// <summary>The shape of the latest press; kept after the move.</summary>
    public Tetrimo? tetrimoToMove;

    public AudioClip? onDropSound;

    public AudioClip? onNoDropSound;

    /// <summary>True while the keyboard (or a gamepad), not the pointer, holds the shape (a view of <see cref="Move"/>).</summary>
    public bool HeldByKeys => Move.Phase == MovePhase.HeldByKeys;

    // A handler made afresh (a scene built again) starts with no move: one left half-way would refuse every press.
    protected override void OnCreate()
    {
        instance = this;
        Move.Reset();
    }

    protected override void OnDestroy()
    {
        WorldInstance<InputHandler>.Release(this);
    }

    // The engine tracks a single pointer, so there is no multi-touch to switch off in the first frame.
    protected override void OnTick()
    {
        var pointer = World.Pointer;
        // A hold of the keys is theirs to end: the pointer neither takes nor drops that shape (the move refuses both).
        if (pointer.Down)
            OnMouseButtonDown();
        if (pointer.Up)
            StartRoutine(OnMouseButtonUp());
        // Only while the shape is held: a mouse keeps moving after the release and would drag the container of
        // the gliding blocks along with it.
        if (Move.Phase is MovePhase.HeldByPointer or MovePhase.HeldByKeys)
            OnDrag();
    }

    /// <summary>
    /// Press handling: ignored while a move runs, after game over, and when the press began on the user
    /// interface; otherwise takes hold of the shape under the pointer, if the rules let it be taken.
    /// </summary>
    public void OnMouseButtonDown()
    {
        // Asked before looking under the pointer: a press the move refuses hits nothing.
        if (IsGameOver() || World.Pointer.PressStartedOverUi || !Move.Accepts(MoveEvent.TakeByPointer))
            return;
        TakeHold(GetClickedTetrimo(), byKeys: false);
    }

    /// <summary>
    /// The keys' press: takes hold of <paramref name="shape"/> under the same rules as a pointer press. The shape
    /// then follows where the keys aim it (<see cref="MoveState.Aim"/>) until <see cref="ReleaseHeldByKeys"/>.
    /// </summary>
    public bool TakeHoldByKeys(Tetrimo? shape) => !IsGameOver() && TakeHold(shape, byKeys: true);

    /// <summary>The keys' release: the same release test and placement as the pointer's.</summary>
    public void ReleaseHeldByKeys()
    {
        var shape = Move.Phase == MovePhase.HeldByKeys ? Move.Shape : null;
        // Tested and placed exactly where the keys aim, even while it still grows towards it.
        if (shape.Exists())
            shape.SnapToHeldAt();
        if (Move.ReleaseByKeys())
            StartRoutine(CompleteMove());
    }

    /// <summary>The keys put the held shape back on its spawn point, with no release test.</summary>
    public void CancelHeldByKeys()
    {
        var shape = Move.Phase == MovePhase.HeldByKeys ? Move.Shape : null;
        if (shape.Exists())
            shape.SnapToHeldAt();
        if (!Move.CancelByKeys() || !shape.Exists())
            return;
        shape.StopDrag();
        shape.ReturnToSpawnPoint(Tetrimo.ReturnDuration);
    }

    private bool TakeHold(Tetrimo? shape, bool byKeys)
    {
        var move = Move;
        if (!move.Accepts(byKeys ? MoveEvent.TakeByKeys : MoveEvent.TakeByPointer))
            return false;
        tetrimoToMove = shape;
        if (!MoveRules.Of(World).MayTake(shape))
            return false;
        return byKeys ? move.TakeByKeys(shape!) : move.TakeByPointer(shape!);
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
        Move.Reset();
    }

    /// <summary>The pointer's release routine: an invalid drop sends the shape back, a valid one completes the move.</summary>
    public IEnumerator<Wait> OnMouseButtonUp()
    {
        // A release whose press was ignored or refused leaves the move in progress, if any, alone.
        if (!Move.ReleaseByPointer())
        {
            yield return Wait.NextFrame;
            yield break;
        }

        var completion = CompleteMove();
        while (completion.MoveNext())
            yield return completion.Current;
    }

    // The release of either hold, once the move is completing: whatever a step throws, the move ends here and the
    // next press is accepted, so a fault never freezes play.
    private IEnumerator<Wait> CompleteMove()
    {
        var shape = Move.Shape;
        if (shape.Exists())
            yield return Wait.Try(CompleteRelease(shape), e => LogStepFailure("completing the move", e));
        Move.Complete();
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
            var rules = MoveRules.Of(World);
            // The lesson's moves are not undone, nor a daily challenge's (it has no undo).
            if (rules.KeepsUndo && VeltraGameManager.instance is not { slot.IsDaily: true })
                TakeUndoSnapshot();
            PlaySound(onDropSound);
            var placed = shape.tetrimoPieces;
            // A fault part-way leaves the blocks already handed over on their cells; the rest go with the container.
            yield return Wait.Try(shape.PlaceOverGrid(), e => LogStepFailure("placing the shape", e));
            // The lesson links and merges its drops itself, and saves nothing.
            if (!rules.FinishesAndSaves)
            {
                rules.Placed(placed);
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
