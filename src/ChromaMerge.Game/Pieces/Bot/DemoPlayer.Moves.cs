using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Pieces.Bot;

public sealed partial class DemoPlayer
{
    /// <summary>Frames a move may take to complete before the player stops waiting for it.</summary>
    public const int MaxCompletionFrames = 3600;

    private Tetrimo?[] _offered = new Tetrimo?[TetrimoSpawner.ShapesPerSet];
    private Placement _plan;
    private Vector2 _pressScreen;
    private Vector2 _dropScreen;
    private int _moves;
    private int _missedDrops;

    /// <summary>Shapes placed in the running game.</summary>
    public int Moves => _moves;

    /// <summary>Shapes placed over the whole run.</summary>
    public long TotalMoves { get; private set; }

    private void TryPress(World world)
    {
        if (!IsSettled())
        {
            _stageFrames = 0;
            return;
        }

        if (_stageFrames <= Pacing.ThinkFrames || TryExtra(world))
            return;
        var camera = Camera.Main(world);
        if (camera is null || PlacementChooser.ChooseBest(_offered) is not { } plan)
            return;
        var press = camera.WorldToScreen(plan.Shape.Transform.Position);
        // A popup over the shape would take the press; wait until it has gone.
        if (UiEventSystem.EnsureFor(world).IsOverUi(press))
            return;
        _plan = plan;
        _pressScreen = press;
        var drop = plan.ShapePosition;
        _dropScreen = camera.WorldToScreen(new Vector2(drop.X, drop.Y - plan.Shape.FollowLift));
        Pointer.Press(_pressScreen);
        Enter(Stage.Dragging);
    }

    private void Drag(World world)
    {
        var handler = InputHandler.instance;
        if (_stageFrames == 1 && (!handler.Exists() || !handler.Move.IsShapeMove || !ReferenceEquals(handler.Move.Shape, _plan.Shape)))
        {
            // The press did not take hold of the planned shape: let go and look again.
            world.Log.Warning($"Demo player: the press did not pick up '{_plan.Shape}'.");
            Release();
            return;
        }

        var t = Math.Min(1f, (float)_stageFrames / Pacing.DragFrames);
        Pointer.MoveTo(Ease(_pressScreen, _dropScreen, t));
        if (t >= 1f)
            Enter(Stage.Settling);
    }

    // The release test will see the shape where the last frame drew it, which is where it is now.
    private bool WouldLand()
    {
        var shape = _plan.Shape;
        return shape.Exists()
            && Approx.Equal(shape.Transform.LocalScale, shape.originalScale)
            && shape.CanBeReleasedOverGrid()
            && ReferenceEquals(shape.tetrimoPieces[0].lastNearestGridPiece, _plan.Anchor);
    }

    private void Release()
    {
        Pointer.Release();
        Enter(Stage.Completing);
    }

    private void AwaitCompletion(World world)
    {
        var handler = InputHandler.instance;
        if (handler.Exists() && handler.Move.IsShapeMove && _stageFrames <= MaxCompletionFrames)
            return;
        if (_stageFrames > MaxCompletionFrames)
            world.Log.Warning($"Demo player: a move did not complete within {MaxCompletionFrames} frames.");
        CountDrop();
        Enter(Stage.Waiting);
    }

    private void CountDrop()
    {
        if (_plan.Shape.Exists())
        {
            _missedDrops++;
            return;
        }

        _moves++;
        TotalMoves++;
        _movedLast = true;
        Act(DemoPlayerAct.Placed);
    }

    // Ready for the next press: no move is under way, and every offered shape rests on its spawn point.
    private bool IsSettled()
    {
        var handler = InputHandler.instance;
        var spawner = TetrimoSpawner.instance;
        if (!handler.Exists() || handler.Move.IsShapeMove || !spawner.Exists())
            return false;
        var any = false;
        var slots = spawner.spawnedTetrimos;
        if (_offered.Length != slots.Length)
            _offered = new Tetrimo?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var shape = slots[i];
            _offered[i] = shape;
            if (!shape.Exists())
                continue;
            if (!shape.Object.ActiveInHierarchy || shape.isBeingDragged || !shape.assignedSpawnPoint.Exists()
                || !Approx.Equal(shape.Transform.Position, shape.assignedSpawnPoint.Transform.Position))
                return false;
            any = true;
        }

        return any;
    }
}
