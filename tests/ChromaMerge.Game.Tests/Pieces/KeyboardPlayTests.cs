/*
 * Plays the game from the keyboard in a headless host and checks what the keys did to the board,
 * the offer, the bombs and the screens. Each test starts a game of its own, arranges blocks and
 * offered shapes through the kits, types keys one per frame, and then reads the result from the
 * grid and the static instances of the handlers and screens. A drop or a put-back runs on over
 * several frames, so its end has to be waited for before the board is read. A shape still held can
 * be checked straight after the keys.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tests.Board;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class KeyboardPlayTests
{
    /// <summary>
    /// Looked up anew on each use, because every test starts its own game and a stored handler
    /// could belong to an earlier one.
    /// </summary>
    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    /// <summary>Presses each key in a frame of its own, as a player types them.</summary>
    private static void Type(HeadlessGame game, params Key[] keys)
    {
        // The step follows each press, the last one included, so on return the game has already
        // run a frame with the final key. Without a step in between, two presses of the same key
        // could not count as two moves of the cursor.
        foreach (var key in keys)
        {
            game.Host.PressKey(key);
            game.Step();
        }
    }

    /// <summary>
    /// Waits at most 240 frames until nothing is dragged and each offered shape is either gone or
    /// at rest. Empty slots count as gone, and a new set that follows the last shape is waited for
    /// as well. Call it only after a key that ends the hold: with a shape still held over the board
    /// it runs out of frames and fails the test.
    /// </summary>
    private static void Settle(HeadlessGame game) =>
        Assert.True(game.Host.RunUntil(() => !Handler.isDragging && PieceKit.Spawner.spawnedTetrimos.All(s => !s.Exists() || PieceKit.Settled(s)), 240),
            "the move did not end");

    /// <summary>
    /// The index in the column is the row and the index in the row is the column, hence the crossed
    /// names. Pairs are sorted by row and then by column, and expected lists must be written in
    /// that order, as in (4, 4), (4, 5).
    /// </summary>
    private static IEnumerable<(int Row, int Column)> Filled(HeadlessGame game) =>
        game.Grid.gridPieces.Where(c => c.IsFilled()).Select(c => (c.indexInColumn, c.indexInRow)).OrderBy(p => p);

    /// <summary>
    /// On an empty board the cursor starts at row 4, column 4, and Up lowers the row. So Up, Up,
    /// Left ends at (2, 3), and Down twice with Right three times at (6, 7). Six times Left reaches
    /// column 0 after four presses, and the last two change nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Two, Key.Enter }, 4, 4)]
    [InlineData(new[] { Key.One, Key.Up, Key.Up, Key.Left, Key.Enter }, 2, 3)]
    [InlineData(new[] { Key.Tab, Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Enter }, 6, 7)]
    // The board's edge stops the walk: the shape stays on the last cell that exists.
    [InlineData(new[] { Key.Three, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.Left, Key.Enter }, 4, 0)]
    public void Keys_take_a_shape_walk_it_by_cells_and_drop_it_where_block_0_is_over_the_cursor(Key[] keys, int row, int column)
    {
        using var game = PieceKit.Started();
        // Single blocks, so the one filled cell is exactly the cell under the cursor.
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);

        Type(game, keys);
        Settle(game);

        Assert.Equal([(row, column)], Filled(game));
    }

    [Fact]
    public void A_dropped_shape_takes_the_cells_of_its_blocks_and_links_merges_and_scores_as_a_drag_does()
    {
        using var game = PieceKit.Started();
        // Three of a colour in row 4, left of the cursor: the L of four merges them away with itself.
        PieceKit.Place(game, 4, 1, PieceKit.Ruby);
        PieceKit.Place(game, 4, 2, PieceKit.Ruby);
        PieceKit.Place(game, 4, 3, PieceKit.Ruby);
        PieceKit.Spawner.Reset(spawnNewTetrimos: false);
        // The upper block lands on (4, 4) beside the three placed ones and the lower on (5, 4),
        // which makes one linked group of five.
        PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, ["#", "#"]), null, null], willBeAnimated: false);
        game.Step();
        var before = ScoreHandler.instance!.score;

        Type(game, Key.One, Key.Enter);
        Settle(game);

        Assert.Empty(Filled(game));
        Assert.True(ScoreHandler.instance!.score > before);
    }

    [Fact]
    public void Escape_puts_the_held_shape_back_and_a_second_escape_pauses()
    {
        using var game = PieceKit.Started();
        // Slot 1 is the shape that key Two takes; slots count from zero.
        var shape = PieceKit.Spawner.spawnedTetrimos[1]!;

        Type(game, Key.Two, Key.Up);
        Assert.True(Handler.HeldByKeys);
        Type(game, Key.Escape);
        Settle(game);

        Assert.Empty(Filled(game));
        Assert.True(PieceKit.Settled(shape));
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);

        // Nothing is held any more, so this Escape goes to the pause screen instead of a shape.
        Type(game, Key.Escape);
        Assert.True(GUIManager.instance!.pauseGUI!.Object.ActiveInHierarchy);
        // No move is made from behind the pause screen.
        Type(game, Key.One, Key.Enter);
        Assert.False(Handler.isDragging);
    }

    [Fact]
    public void Enter_over_a_taken_cell_keeps_the_shape_held_and_changes_nothing()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], null, null);
        PieceKit.Place(game, 4, 5, PieceKit.Sapphire);

        // The shape starts on the free cell (4, 4), and Right brings it over the block at (4, 5),
        // where Enter must be refused.
        Type(game, Key.One, Key.Right, Key.Enter);
        // Gives a wrongly accepted drop or a slide back to the offer time to show before the
        // checks.
        game.Step(30);

        Assert.True(Handler.HeldByKeys);
        Assert.Equal([(4, 5)], Filled(game));
        Type(game, Key.Left, Key.Enter);
        Settle(game);
        Assert.Equal([(4, 4), (4, 5)], Filled(game));
    }

    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Escape)]
    public void A_shape_the_keys_hold_over_a_taken_cell_shows_it_is_refused_and_lets_the_block_under_it_show(Key leave)
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], null, null);
        PieceKit.Place(game, 4, 6, PieceKit.Sapphire);
        var board = PieceKit.Cell(game, 4, 6).placedTetrimoPiece!;
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var own = shape.tetrimoPieces[0].color;

        // The two blocks start on (4, 4) and (4, 5) and end on (4, 6) and (4, 7). Only the first
        // is over a taken cell, yet the whole shape must take the refused tint.
        Type(game, Key.One, Key.Right, Key.Right);
        Assert.True(Handler.HeldByKeys);
        Assert.All(shape.tetrimoPieces, p => Assert.Equal(TetrimoPiece.RefusedTint, p.pieceSprite.Color));
        Assert.True(TetrimoPiece.RefusedTint.A < 0.6f, "the block under the shape must show through");
        // The board's block keeps its own look, and the shape's colour (what it links by) is untouched.
        Assert.Equal(PieceKit.Sapphire, board.pieceSprite.Color);
        Assert.All(shape.tetrimoPieces, p => Assert.Equal(own, p.color));
        Type(game, Key.Enter);
        Assert.True(Handler.HeldByKeys);

        // Moved to a free spot it is itself again, as it is once put back.
        // Two cells to the left both blocks are clear of the taken cell.
        Type(game, leave == Key.Left ? [Key.Left, Key.Left] : [leave]);
        // Only Escape ends the hold, and the shape then needs frames to travel home. After Left it
        // is still held, so waiting for the move to end would fail.
        if (leave == Key.Escape)
            Settle(game);
        else
            Assert.True(Handler.HeldByKeys);
        Assert.All(shape.tetrimoPieces, p => Assert.Equal(own, p.pieceSprite.Color));
    }

    /// <summary>
    /// With (4, 4) taken, its four neighbours are equally near, and (3, 4) comes first. The upright
    /// pair would reach (4, 4) from there, so it goes to (4, 3), which precedes (4, 5) and (5, 4)
    /// in row order.
    /// </summary>
    [Theory]
    // The middle is taken: the nearest cell by whole cells, the upper one first.
    [InlineData(new[] { "#" }, 3, 4)]
    [InlineData(new[] { "##" }, 3, 4)]
    // Block 0 is the upper one: from the cell above the middle the lower block would be on the taken cell.
    [InlineData(new[] { "#", "#" }, 4, 3)]
    public void A_shape_taken_by_the_keys_starts_on_the_nearest_cell_where_it_fits(string[] rows, int row, int column)
    {
        using var game = PieceKit.Started();
        PieceKit.Spawner.Reset(spawnNewTetrimos: false);
        PieceKit.Spawner.SpawnNewTetrimos([PieceKit.Shape(game, rows), null, null], willBeAnimated: false);
        PieceKit.Place(game, 4, 4, PieceKit.Sapphire);
        game.Step();

        Type(game, Key.One, Key.Enter);
        Settle(game);

        // Checks for containment, since a shape of two blocks fills a second cell too.
        Assert.Contains((row, column), Filled(game));
        Assert.Contains((4, 4), Filled(game));
    }

    [Fact]
    public void Tab_takes_the_first_offered_shape_and_then_each_next_one_in_turn_skipping_an_empty_spawn_point()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["#"], null, ["#"]);
        // Kept by spawn point, so index 1 is the empty one and the expected order is 0, 2 and back
        // to 0.
        var offered = PieceKit.Spawner.tetrimoSpawnPoints.Select(p => p.assignedTetrimo).ToArray();

        Type(game, Key.Tab);
        Assert.Same(offered[0], Handler.tetrimoToMove);
        Type(game, Key.Tab);
        Assert.Same(offered[2], Handler.tetrimoToMove);
        Type(game, Key.Tab);
        Assert.Same(offered[0], Handler.tetrimoToMove);
        Assert.True(Handler.HeldByKeys);
    }

    [Fact]
    public void The_pointer_neither_drops_nor_takes_a_shape_the_keys_hold()
    {
        using var game = PieceKit.Started();
        var held = PieceKit.Spawner.spawnedTetrimos[0]!;
        Type(game, Key.One);

        // Presses on another offered shape and lets go there: the press could take that shape, and
        // the release could drop the held one.
        game.Host.PressAt(PieceKit.Spawner.spawnedTetrimos[2]!.Transform.Position);
        game.Step();
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(10);

        Assert.True(Handler.HeldByKeys);
        Assert.Same(held, Handler.tetrimoToMove);
        Assert.Empty(Filled(game));
    }

    [Fact]
    public void B_takes_a_bomb_the_arrows_aim_it_and_enter_sets_it_off_over_the_group_in_reach()
    {
        using var game = PieceKit.Started();
        BombKit.Draw(game, "S.......", "S.......", ".......R", ".......R");
        var bombs = game.Controller.currentMatch!.bombsCount;

        Type(game, Key.B);
        var bomb = game.Controller.spawnedBomb;
        Assert.True(bomb.Exists());
        Type(game, Key.Up, Key.Up, Key.Up, Key.Right, Key.Right, Key.Right);
        // Before Enter the picture already shows the two R blocks as K while the S blocks are
        // unchanged; the blast must clear just those two.
        Assert.Equal(["S.......", "S.......", ".......K", ".......K"], BombKit.Picture(game, 4));
        Type(game, Key.Enter);
        game.Step(BombKit.FramesToBlast);

        Assert.Equal(["S.......", "S.......", "........", "........"], BombKit.Picture(game, 4));
        Assert.Equal(bombs - 1, game.Controller.currentMatch!.bombsCount);
    }

    [Fact]
    public void Escape_puts_an_aimed_bomb_back_unused()
    {
        using var game = PieceKit.Started();
        BombKit.Draw(game, "........", "........", "........", "....S...");
        var bombs = game.Controller.currentMatch!.bombsCount;

        Type(game, Key.B, Key.Escape);
        game.Step(30);

        Assert.Equal(["........", "........", "........", "....S..."], BombKit.Picture(game, 4));
        Assert.False(game.Controller.spawnedBomb.Exists());
        Assert.Equal(bombs, game.Controller.currentMatch!.bombsCount);
        // The Escape was used up by the bomb and must not open the pause screen as well.
        Assert.False(GUIManager.instance!.pauseGUI!.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// How far the game-over sequence has run when the keys are tried. The stages build on each
    /// other: the card is reached by way of the offer.
    /// </summary>
    public enum EndStage
    {
        Banner,
        Offer,
        Card,
    }

    [Theory]
    [InlineData(EndStage.Banner)]
    [InlineData(EndStage.Offer)]
    [InlineData(EndStage.Card)]
    public void No_key_reaches_a_hud_button_at_any_stage_of_the_game_over_sequence(EndStage stage)
    {
        using var game = PieceKit.Started();
        BombKit.Draw(game, "S.......", "S.......");
        var bombs = game.Controller.currentMatch!.bombsCount;
        var hud = InGameGUI.instance!;
        var offer = GUIManager.instance!.oneMoreChanceGUI!.Object;
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        game.Step(20);
        if (stage != EndStage.Banner)
            Assert.True(game.Host.RunUntil(() => offer.ActiveSelf, 400), "the offer did not open");
        if (stage == EndStage.Card)
        {
            // Escape turns the offer down, which leads on to the game-over card.
            Type(game, Key.Escape);
            Assert.True(game.Host.RunUntil(() => GUIManager.instance.gameOverGUI!.Object.ActiveInHierarchy, 120), "the card did not open");
        }

        // Checks after every Tab, not just the last, so focus that only passes through a HUD
        // button is caught too.
        for (var tabs = 1; tabs <= 5; tabs++)
        {
            Type(game, Key.Tab);
            Assert.DoesNotContain(hud.Object.GetComponentsInChildren<Button>(includeInactive: true), b => b.IsFocused);
            // Enter on the offer and the card presses their own buttons, which is not what this asks about.
            if (stage == EndStage.Banner)
                Type(game, Key.Enter);
            Assert.Equal(bombs, game.Controller.currentMatch!.bombsCount);
            Assert.False(game.Controller.spawnedBomb.Exists(), "a bomb was put out");
            Assert.False(hud.tutorialPopup!.Object.ActiveSelf, "the how-to-play card opened");
        }

        // The button itself asks whether a game is on, whoever presses it.
        hud.GetComponentInChildren<BombButton>(includeInactive: true)!.OnClick();
        Assert.Equal(bombs, game.Controller.currentMatch!.bombsCount);
        Assert.False(game.Controller.spawnedBomb.Exists(), "the button put a bomb out");
    }
}
