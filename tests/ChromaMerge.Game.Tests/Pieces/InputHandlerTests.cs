/*
 * Drives the input handler with simulated pointer presses and checks which shape it takes hold of,
 * when it ignores a press, and how a move in progress survives further taps. A test queues pointer
 * events on game.Host, and game.Step then runs the frame in which the handler reacts. The
 * handler's isDragging stays true after the release until the move is complete, while
 * tetrimoToMove names the shape last taken. Handler and Spawner are reached through static
 * members, so a game must have been started before they are used.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class InputHandlerTests
{
    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    private static Tetrimo Offered(int slot) => PieceKit.Spawner.spawnedTetrimos[slot]!;

    /// <summary>A press and release within one frame at a world point.</summary>
    private static void Tap(HeadlessGame game, Vector3 at)
    {
        // Both events are queued before the single Step, so the press and the release fall in the
        // same frame.
        game.Host.PressAt(at);
        game.Host.ReleaseAt(at);
        game.Step();
    }

    [Fact]
    public void A_press_on_a_shape_takes_hold_of_it_and_a_press_on_nothing_takes_hold_of_nothing()
    {
        using var game = PieceKit.Started();
        var shape = Offered(1);

        game.Host.PressAt(new Vector3(0f, -7.5f, 0f)); // below the spawn points
        game.Step();
        Assert.False(Handler.isDragging);
        Assert.Null(Handler.tetrimoToMove);
        // Released where the pointer already is, with a frame of its own, so that the next PressAt
        // counts as a new press and not as the old one continuing.
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        game.Host.PressAt(shape.Transform.Position);
        game.Step();
        Assert.True(Handler.isDragging);
        Assert.Same(shape, Handler.tetrimoToMove);
        Assert.True(shape.isBeingDragged);
    }

    [Fact]
    public void A_press_on_a_spawn_point_outside_its_shape_takes_that_shape_and_an_empty_one_yields_none()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], null, ["#"]);
        var point = PieceKit.Spawner.tetrimoSpawnPoints[0];
        var shape = Offered(0);
        // The corner of the spawn point's collider lies outside the small waiting block.
        var corner = point.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Bounds.Min + new Vector2(0.05f);
        // Guards the setup: if the shape's own collider covered this point, the press would take
        // the shape directly and the spawn point's part would go untested.
        Assert.False(shape.GetComponent<Engine.Physics2D.BoxCollider2D>()!.OverlapPoint(corner));

        game.Host.PressAt(new Vector3(corner, 0f));
        game.Step();
        Assert.Same(shape, Handler.tetrimoToMove);
        Assert.True(Handler.isDragging);
        // At Info, where the app's log shows it with the other named lines.
        Assert.True(game.Host.Log.Contains(Engine.Services.LogLevel.Info, InputHandler.SpawnPointHitLine));
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(12);

        // Slot 1 was offered nothing, so the tap must yield no shape, and the shape held before
        // must no longer be remembered either.
        Tap(game, PieceKit.Spawner.tetrimoSpawnPoints[1].Transform.Position);
        Assert.Null(Handler.tetrimoToMove);
        Assert.False(Handler.isDragging);
    }

    [Fact]
    public void Presses_after_game_over_are_ignored_until_the_game_runs_again()
    {
        using var game = PieceKit.Started();
        var shape = Offered(0);
        // The state alone, without the game-over screens that would also catch the press.
        game.Manager.gameState = VeltraGameManager.GameState.gameover;

        game.Host.PressAt(shape.Transform.Position);
        game.Step(5);
        Assert.False(Handler.isDragging);
        Assert.Null(Handler.tetrimoToMove);
        Assert.False(shape.isBeingDragged);
        Assert.True(PieceKit.Settled(shape));
        // The ignored press is ended before the state changes back, so it is a fresh press that
        // takes the shape and not one held over from the game-over state.
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        game.Manager.gameState = VeltraGameManager.GameState.game;
        game.Host.PressAt(shape.Transform.Position);
        game.Step();
        Assert.True(Handler.isDragging);
        Assert.Same(shape, Handler.tetrimoToMove);
    }

    [Fact]
    public void After_a_real_game_over_the_next_game_takes_presses_again()
    {
        using var game = PieceKit.Started();
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(3);
        game.Host.PressAt(Offered(0).Transform.Position);
        game.Step();
        Assert.False(Handler.isDragging);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        game.Manager.StartGame();
        // The new game's shapes have to reach rest before one is pressed. Offered(0) is looked up
        // again afterwards, because the slots now belong to the new game.
        Assert.True(game.Host.RunUntil(() => PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), 120));
        game.Host.PressAt(Offered(0).Transform.Position);
        game.Step();

        Assert.True(Handler.isDragging);
        Assert.Same(Offered(0), Handler.tetrimoToMove);
    }

    [Fact]
    public void Taps_while_a_move_completes_are_ignored_and_the_first_one_after_it_is_accepted_a_frame_later()
    {
        using var game = PieceKit.Started();
        // Fewer blocks than a merge takes, so the placed blocks stay on the board to be checked.
        PieceKit.Offer(game, ["###"], null, ["##"]);
        var moved = Offered(0);
        var other = Offered(2);
        var cell = PieceKit.Cell(game, 5, 1);
        DraggingKit.HoldOver(game, moved, DraggingKit.AnchorPosition(moved, cell));
        var pieces = moved.tetrimoPieces;
        // Blocks and their target cells are noted before the release, since the shape no longer
        // exists once the move is done. SetNearestGridPiece is called first so that
        // lastNearestGridPiece belongs to the present position.
        var cells = pieces.Select(p => { p.SetNearestGridPiece(); return p.lastNearestGridPiece; }).ToArray();
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        Assert.True(Handler.isDragging);

        // Tap the other shape every frame: ignored while the move completes, and never touching it.
        var draggingBefore = new List<bool>();
        // Each pass notes isDragging before it taps, so the list shows the state in which every
        // tap was made. The loop ends when a tap takes the other shape, or after 120 frames if
        // none does.
        for (var frame = 0; frame < 120 && !ReferenceEquals(Handler.tetrimoToMove, other); frame++)
        {
            draggingBefore.Add(Handler.isDragging);
            Tap(game, other.Transform.Position);
            if (!ReferenceEquals(Handler.tetrimoToMove, other))
                Assert.Same(moved, Handler.tetrimoToMove);
        }

        // A passing run leaves a list such as true, true, false: the last tap found the move
        // complete and was accepted, and the one before it found the move still running. Exactly
        // one false proves that no tap was lost after completion.
        Assert.Same(other, Handler.tetrimoToMove);
        // The accepted tap came in the first frame that began with the move complete.
        Assert.False(draggingBefore[^1]);
        Assert.True(draggingBefore[^2]);
        Assert.Equal(1, draggingBefore.Count(d => !d));
        Assert.False(moved.Exists());
        for (var i = 0; i < pieces.Length; i++)
            Assert.Same(pieces[i], cells[i]!.placedTetrimoPiece);
    }

    [Fact]
    public void A_release_after_a_press_ignored_during_the_move_leaves_that_move_alone()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], null, null); // the last shape of the set: its move ends by offering a new set
        var moved = Offered(0);
        // The count of spawned sets before the move; comparing it at the end shows whether the
        // closing steps ran once or twice.
        var spawns = PieceKit.Spawner.spawns;
        var target = DraggingKit.AnchorPosition(moved, PieceKit.Cell(game, 2, 5));
        DraggingKit.HoldOver(game, moved, target);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        // Placed, and the move now waits for the new set to slide in.
        Assert.True(game.Host.RunUntil(() => !moved.Exists(), 10));
        Assert.True(Handler.isDragging);

        // The press lands on another spawn point while the handler still waits. It must not
        // replace the moved shape, and its release must not be taken for the release that ends a
        // drag.
        game.Host.PressAt(PieceKit.Spawner.tetrimoSpawnPoints[1].Transform.Position);
        game.Step();
        Assert.True(Handler.isDragging);
        Assert.Same(moved, Handler.tetrimoToMove);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();

        // The second release neither ended the move early nor repeated its last steps.
        Assert.True(Handler.isDragging, "the ignored press's release ended the move in progress");
        game.Step();
        Assert.True(Handler.isDragging, "the ignored press's release ended the move in progress");
        Assert.True(game.Host.RunUntil(() => !Handler.isDragging, 120));
        // Thirty further frames give a repeated closing step time to show itself as a second new
        // set or as extra filled cells before the counts are checked.
        game.Step(30);
        Assert.Equal(spawns + 1, PieceKit.Spawner.spawns);
        Assert.True(PieceKit.Cell(game, 2, 5).IsFilled() && PieceKit.Cell(game, 2, 6).IsFilled());
        Assert.Equal(2, game.Grid.gridPieces.Count(c => c.IsFilled()));
        Assert.All(PieceKit.Spawner.spawnedTetrimos, s => Assert.True(PieceKit.Settled(s)));
    }

    [Fact]
    public void A_press_on_a_hidden_shape_through_its_spawn_point_neither_moves_nor_places_it()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);
        var hidden = Offered(0);
        var point = hidden.assignedSpawnPoint!;
        var position = hidden.Transform.Position;
        // Only the shape is switched off. Its spawn point still takes presses, so the handler can
        // reach the hidden shape through assignedSpawnPoint.
        hidden.Object.SetActive(false);

        game.Host.PressAt(point.Transform.Position);
        game.Step();
        Assert.False(Handler.isDragging);
        // The pointer goes FollowLift below the cell, which would bring a held shape right over
        // (4, 4). Had the press taken the hidden shape, the release would then place it and
        // IsClear would fail.
        game.Host.MoveToWorld(PieceKit.Cell(game, 4, 4).Transform.Position - new Vector3(0f, hidden.FollowLift, 0f));
        game.Step(12);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(12);

        Assert.False(hidden.isBeingDragged);
        Assert.Equal(position, hidden.Transform.Position);
        Assert.True(game.Grid.IsClear());
        Assert.True(hidden.Exists());

        // The control: the same press at the same point does take the shape once it is active, so
        // the earlier refusal came from its being hidden.
        hidden.Object.SetActive(true);
        game.Host.PressAt(point.Transform.Position);
        game.Step();
        Assert.True(Handler.isDragging);
        Assert.Same(hidden, Handler.tetrimoToMove);
    }

    [Fact]
    public void A_press_that_began_on_the_user_interface_is_ignored()
    {
        using var game = PieceKit.Started();
        var shape = Offered(0);
        // Added before the press, so that the press is already flagged as begun over a widget in
        // the frame in which it happens.
        game.World.AddPointerSystem(new PressOverUi());

        game.Host.PressAt(shape.Transform.Position);
        game.Step();

        Assert.False(Handler.isDragging);
        Assert.False(shape.isBeingDragged);
    }

    [Fact]
    public void Reset_abandons_the_move_forgets_the_shape_and_accepts_the_next_press()
    {
        using var game = PieceKit.Started();
        var shape = Offered(0);
        game.Host.PressAt(shape.Transform.Position);
        game.Step(3);

        // Called in the middle of a drag with the pointer still down. The release that follows
        // belongs to the abandoned move and must not disturb the next press.
        Handler.Reset();

        Assert.False(Handler.isDragging);
        Assert.Null(Handler.tetrimoToMove);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        game.Host.PressAt(Offered(1).Transform.Position);
        game.Step();
        Assert.True(Handler.isDragging);
        Assert.Same(Offered(1), Handler.tetrimoToMove);
    }

    [Fact]
    public void A_new_match_resets_the_handler()
    {
        using var game = PieceKit.Started();
        var shape = Offered(0);
        game.Host.PressAt(shape.Transform.Position);
        game.Step(3);
        Assert.True(Handler.isDragging);

        // No Step follows, so StartGame itself has to reset the handler; waiting for the next
        // frame would leave the old shape held here.
        game.Manager.StartGame();

        Assert.False(Handler.isDragging);
        Assert.Null(Handler.tetrimoToMove);
    }

    /// <summary>Stands in for the user interface's hit test: every press begins over a widget.</summary>
    private sealed class PressOverUi : Engine.Core.IPointerSystem
    {
        public void AfterPointerPoll(Engine.Input.Pointer pointer)
        {
            // Sets the flag in frames where a press begins and leaves it alone in the others.
            if (pointer.Down)
                pointer.PressStartedOverUi = true;
        }
    }
}
