/*
 * Plays bombs through a headless game by pointer and key, then checks the board, the bomb and the
 * offered shapes. Each test starts its own game with PieceKit.Started, and most draw a board from
 * letters with Draw, take a bomb with PressButton and then hold, move or release it. The bomb must
 * be out before HoldOver, which presses on the bomb's own position. Game time passes only in Step
 * and in the helpers that call it, so frame counts decide what has happened by the time of an
 * assertion. FramesToBlast after a release reaches past the removal of the blocks.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Screens;
using static ChromaMerge.Game.Tests.Board.BombKit;

namespace ChromaMerge.Game.Tests.Board;

public sealed class BombTests
{
    /// <summary>
    /// Each row holds the board, the row and column of the cell the bomb is held over, and the
    /// board after the blast. Both boards need the same size, because the test derives the
    /// blackened preview by comparing them cell by cell.
    /// </summary>
    public static TheoryData<string[], int, int, string[]> Blasts => new()
    {
        // A group with one block in reach goes whole, however far it runs.
        { ["RRRRRRRR", "R.......", "R......."], 0, 0, ["........", "........", "........"] },
        // Two touched groups of different colours both go; a group out of reach stays.
        { ["RA....SS", "RA......"], 0, 0, ["......SS", "........"] },
        // The same colour out of reach is another group and stays.
        { ["R.R.....", "........"], 0, 0, ["..R.....", "........"] },
        // Diagonal neighbours of the cell under the bomb are in reach; two cells away is not.
        { ["S.......", ".A......", "..E.....", "...R...."], 1, 1, ["........", "........", "........", "...R...."] },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void The_held_bomb_blackens_every_touched_group_whole_and_its_blast_removes_exactly_those(
        string[] board, int row, int column, string[] after)
    {
        using var game = PieceKit.Started();
        Draw(game, board);
        var bomb = PressButton(game)!;

        // HoldOver steps a frame after the press and another after the move, so the preview can be
        // read while the bomb is still held.
        HoldOver(game, bomb, row, column);

        var preview = Picture(game, board.Length);
        // A letter that is '.' in the expected result must be black now, and everything else must
        // look untouched: "RA....SS" with the result "......SS" gives "KK....SS". Preview and
        // blast are thus held to the same set of blocks.
        var expectedPreview = board.Select((line, r) =>
            new string(line.Select((ch, c) => ch != '.' && after[r][c] == '.' ? 'K' : ch).ToArray())).ToArray();
        Assert.Equal(expectedPreview, preview);

        Release(game);
        game.Step(FramesToBlast);

        Assert.Equal(after, Picture(game, board.Length));
    }

    [Fact]
    public void Moving_the_held_bomb_away_restores_the_colours_in_the_next_frame_and_letting_go_there_slides_it_back_unexploded()
    {
        using var game = PieceKit.Started();
        Draw(game, "RR......", "AA......");
        var bomb = PressButton(game)!;
        // Read before HoldOver moves the bomb, since this is the place it has to slide back to.
        var home = bomb.Transform.Position;
        HoldOver(game, bomb, 0, 0);
        Assert.Equal(["KK......", "KK......"], Picture(game, 2));

        // The cells around (6, 6) are all empty, so no group is in reach here and a release must
        // not light the bomb.
        MoveOver(game, 6, 6);
        Assert.Equal(["RR......", "AA......"], Picture(game, 2));

        Release(game);
        Assert.False(bomb.exploded);
        Assert.Empty(bomb.piecesToDestroy);
        // The slide takes 0.1 s, a value a frame: it began in the release's frame and ends in the sixth of 1/60 s.
        game.Step(4);
        // Release ran the slide's first frame and Step(4) four more. After five of six frames the
        // bomb must still be short of home, and the next step brings it there.
        Assert.False(Approx.Equal(home, bomb.Transform.Position));
        game.Step();
        Assert.True(Approx.Equal(home, bomb.Transform.Position));
        // Waits out a whole fuse, so that a bomb lit by mistake would have removed its blocks
        // before the board is compared.
        game.Step(FramesToBlast);
        Assert.Same(bomb, game.Controller.spawnedBomb);
        Assert.Equal(["RR......", "AA......"], Picture(game, 2));
    }

    [Fact]
    public void The_bomb_pulses_for_a_second_and_a_half_before_the_blocks_go_and_ignores_the_pointer_meanwhile()
    {
        using var game = PieceKit.Started();
        Draw(game, "RR......");
        var bomb = PressButton(game)!;
        HoldOver(game, bomb, 0, 0);
        Release(game);
        var at = bomb.Transform.Position;

        // A second press and a move of two units each way try to drag the bomb while its fuse
        // burns.
        game.Host.PressAt(at);
        game.Step();
        game.Host.MoveToWorld(at + new Vector3(2f, 2f, 0f));
        // The release and the second press each took a frame, so this stops about eight frames
        // before the fuse ends. The 20 frames further down then cross that point with about twelve
        // to spare.
        game.Step((int)(BombAnimation.FuseSeconds * 60f) - 10);

        Assert.Equal(BombAnimation.PulsateState, bomb.bombAnimation!.animator!.CurrentState);
        Assert.Equal("KK......", Picture(game, 1)[0]);
        Assert.True(Approx.Equal(at, bomb.Transform.Position) || bomb.exploded);
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step(20);
        Assert.Equal(BombAnimation.ExplosionState, bomb.bombAnimation.animator.CurrentState);
        Assert.Equal("........", Picture(game, 1)[0]);
        Assert.Contains("bomb_explosion", ScreensKit.PlayingSounds());
        // The bomb outlives the blocks, as its explosion is still playing when they are gone. A
        // second later both the reference kept here and the controller's must read as no longer
        // existing.
        game.Step(60);
        Assert.False(bomb.Exists());
        Assert.False(game.Controller.spawnedBomb.Exists());
    }

    [Fact]
    public void A_blast_scores_nothing_merges_nothing_and_ends_no_game_even_when_nothing_offered_fits()
    {
        using var game = PieceKit.Started();
        // A full board of pairs: nothing offered fits, no group is big enough to merge.
        Draw(game, "RRAARRAA", "SSEESSEE", "RRAARRAA", "SSEESSEE", "RRAARRAA", "SSEESSEE", "RRAARRAA", "SSEESSEE");
        var bomb = PressButton(game)!;
        // In this corner the reach covers the last two columns of rows 0 and 1, which are one A
        // pair and one E pair. Only those four blocks go, and row 2 stays whole.
        HoldOver(game, bomb, 0, 7);
        Release(game);
        // The extra second leaves time for a merge, a score or a game over that the blast might
        // wrongly set off.
        game.Step(FramesToBlast + 60);

        Assert.Equal(0, ScreensKit.Score.score);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.Equal(["RRAARR..", "SSEESS..", "RRAARRAA"], Picture(game, 3));
    }

    [Fact]
    public void The_offered_shapes_hide_while_a_bomb_is_out_cannot_be_picked_and_come_back_when_it_explodes()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        // Collected before the button is pressed, so the same shapes can be checked while hidden
        // and again after the blast. Entries that no longer exist are left out.
        var offered = PieceKit.Spawner.spawnedTetrimos.Where(t => t.Exists()).ToList();
        var bomb = PressButton(game)!;
        Assert.All(offered, t => Assert.False(t!.Object.ActiveSelf));

        // The bomb's own spawn point is left out, because a press there picks the bomb.
        foreach (var point in PieceKit.Spawner.tetrimoSpawnPoints.Where((_, i) => i != MatchController.BombSpawnPointIndex))
        {
            game.Host.PressAt(point.Transform.Position);
            game.Step();
            game.Host.MoveToWorld(Vector3.Zero);
            game.Step(5);
            Release(game);
            Assert.False(InputHandler.instance!.isDragging);
        }

        Assert.All(offered, t => Assert.True(PieceKit.Settled(t)));
        HoldOver(game, bomb, 0, 0);
        Release(game);
        game.Step(FramesToBlast);
        Assert.All(offered, t => Assert.True(t!.Object.ActiveSelf && PieceKit.Settled(t)));
    }

    [Fact]
    public void A_press_on_the_bomb_lying_in_front_of_its_spawn_point_picks_the_bomb()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        var bomb = PressButton(game)!;
        var point = PieceKit.Spawner.tetrimoSpawnPoints[MatchController.BombSpawnPointIndex];
        // X and Y alone are compared: the bomb lies in front of the point, so their depths may
        // differ.
        Assert.True(Approx.Equal(new Vector2(point.Transform.Position.X, point.Transform.Position.Y),
            new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y)));

        game.Host.PressAt(point.Transform.Position);
        game.Step();

        // The press hits the bomb and the spawn point at once. The bomb must take it, and the
        // input handler must not start dragging a shape.
        Assert.True(bomb.hasToFollowMouse);
        Assert.False(InputHandler.instance!.isDragging);
    }

    [Fact]
    public void Each_bomb_counts_down_and_the_third_leaves_x0_after_which_the_button_does_nothing()
    {
        using var game = PieceKit.Started();
        // Each bomb gets one lone block, at (0, 0), (3, 2) and (6, 0), with no other block in its
        // reach. The two other blocks of row 0 must survive all three blasts.
        Draw(game, "R.R.R...", "........", "........", "..R.....", "........", "........", "R.......");
        var text = ScreensKit.Hud.FindChild(ScreensBuilder.BombButtonName)!.GetComponentInChildren<BombButton>()!.text!;
        Assert.Equal("x3", text.Value);
        foreach (var (row, column, left) in new[] { (0, 0, "x2"), (3, 2, "x1"), (6, 0, "x0") })
        {
            var bomb = PressButton(game)!;
            game.Step();
            // The count drops when the bomb comes out, before it is used.
            Assert.Equal(left, text.Value);
            HoldOver(game, bomb, row, column);
            Release(game);
            // The 60 frames beyond the blast let the bomb itself disappear; until then the next
            // press on the button would meet a bomb that is still out.
            game.Step(FramesToBlast + 60);
        }

        Assert.False(PressButton(game).Exists());
        Assert.Equal(0, game.Controller.currentMatch!.bombsCount);
        Assert.Null(PopupHost.instance!.Current);
        Assert.Equal("..R.R...", Picture(game, 1)[0]);
    }

    /// <summary>
    /// With no blocks on the board all three bombs remain; in the second case one has been spent on
    /// the bomb going off, which leaves two.
    /// </summary>
    [Theory]
    [InlineData(false, BombButton.NoPiecesMessage, 3)]
    [InlineData(true, BombButton.BombOutMessage, 2)]
    public void The_button_answers_an_empty_board_and_a_bomb_already_going_off_with_a_message(bool blocksAndBomb, string message, int left)
    {
        using var game = PieceKit.Started();
        if (blocksAndBomb)
        {
            Draw(game, "R.......");
            var bomb = PressButton(game)!;
            HoldOver(game, bomb, 0, 0);
            Release(game);
            // The bomb counts as exploded from the release's frame on, long before its blocks are
            // removed, so the button is pressed during the fuse.
            Assert.True(bomb.exploded);
        }

        var before = game.Controller.spawnedBomb;
        PressButton(game);

        Assert.Equal(message, PopupHost.instance!.Current?.Message);
        Assert.Equal(game.World.Services.App.ProductName, PopupHost.instance.Current?.Title);
        // Holds for both cases: no bomb appears on the empty board, and the burning one is not
        // replaced.
        Assert.Same(before, game.Controller.spawnedBomb);
        Assert.Equal(left, game.Controller.currentMatch!.bombsCount);
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.Null(PopupHost.instance.Current);
    }

    [Fact]
    public void While_a_dialog_is_up_a_press_on_the_bomb_does_not_pick_it()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        var bomb = PressButton(game)!;
        ChromaMerge.Game.Util.Util.ShowPopUp("Chroma Merge", "A message");
        game.Step();

        game.Host.PressAt(bomb.Transform.Position);
        game.Step();

        Assert.False(bomb.hasToFollowMouse);
    }

    [Fact]
    public void A_new_match_removes_a_bomb_that_is_out_and_gives_three_bombs_again()
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......");
        var bomb = PressButton(game)!;

        // Starts the match while the bomb is out and one has already been taken from the count, so
        // both have to be reset.
        game.Manager.StartGame();
        game.Step();

        Assert.False(bomb.Exists());
        Assert.False(game.Controller.spawnedBomb.Exists());
        Assert.Equal(Match.StartingBombsCount, game.Controller.currentMatch!.bombsCount);
    }

    /// <summary>
    /// Ways to put back a bomb that was never let go over a block. ButtonAgain leaves it where it
    /// appeared; the others pick it up first.
    /// </summary>
    public enum PutBack
    {
        ButtonAgain,
        EscapeWhileHeld,
        ReleaseOverNothingThenEscape,
        ButtonAfterReleaseOverNothing,
    }

    [Theory]
    [InlineData(PutBack.ButtonAgain)]
    [InlineData(PutBack.EscapeWhileHeld)]
    [InlineData(PutBack.ReleaseOverNothingThenEscape)]
    [InlineData(PutBack.ButtonAfterReleaseOverNothing)]
    public void An_unlit_bomb_put_back_gives_the_bomb_back_and_shows_the_shapes_again(PutBack way)
    {
        using var game = PieceKit.Started();
        Draw(game, "R.......", "........", "........", "....S...");
        // Read before the button is pressed, since taking the bomb out already lowers the count.
        var bombs = game.Controller.currentMatch!.bombsCount;
        var offered = PieceKit.Spawner.spawnedTetrimos.Where(t => t.Exists()).ToList();
        var bomb = PressButton(game)!;
        Assert.Equal(bombs - 1, game.Controller.currentMatch.bombsCount);

        switch (way)
        {
            case PutBack.ButtonAgain:
                PressButton(game);
                break;
            case PutBack.EscapeWhileHeld:
                // Over the blocks, blackened: Escape still lights nothing.
                HoldOver(game, bomb, 0, 0);
                Assert.Equal("K.......", Picture(game, 1)[0]);
                game.Host.PressKey(Key.Escape);
                game.Step();
                // The pointer is still down over the blocks after Escape, and letting go there
                // must not light the bomb that was put back.
                Release(game);
                break;
            case PutBack.ReleaseOverNothingThenEscape or PutBack.ButtonAfterReleaseOverNothing:
                HoldOver(game, bomb, 6, 6);
                Release(game);
                // Half a second is well beyond the 0.1 s slide home, so the bomb lies at rest when
                // the key or button puts it back.
                game.Step(30);
                Assert.True(bomb.Exists() && !bomb.exploded);
                if (way == PutBack.ButtonAfterReleaseOverNothing)
                {
                    PressButton(game);
                }
                else
                {
                    game.Host.PressKey(Key.Escape);
                    game.Step();
                }

                break;
        }

        // Runs past a full fuse, so an explosion started by mistake would show in the board below.
        game.Step(FramesToBlast);
        Assert.False(game.Controller.spawnedBomb.Exists(), "the bomb is still out");
        Assert.Equal(bombs, game.Controller.currentMatch.bombsCount);
        Assert.Equal(["R.......", "........", "........", "....S..."], Picture(game, 4));
        Assert.All(offered, t => Assert.True(t!.Object.ActiveSelf && PieceKit.Settled(t)));
        Assert.Null(PopupHost.instance!.Current);
        // The Escape that puts the bomb back must not open the pause screen as well.
        Assert.False(GUIManager.instance!.pauseGUI!.Object.ActiveInHierarchy);
        // The bomb given back goes out again as any other.
        Assert.True(PressButton(game).Exists());
        Assert.Equal(bombs - 1, game.Controller.currentMatch.bombsCount);
    }
}
