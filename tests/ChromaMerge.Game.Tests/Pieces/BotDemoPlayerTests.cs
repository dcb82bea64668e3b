/*
 * Checks the bot at two levels: DemoPlayer, which plays by moving a simulated pointer, and
 * PlacementChooser, which picks the shape and cell for a drop. The player tests call Think before
 * each frame, so the frame sees the input just decided, or make the player the pointer source of a
 * world that polls it. The chooser tests build a nearly full board where few drops are possible,
 * then compare the chosen plan with worse drops scored through ScoreAt.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class BotDemoPlayerTests
{
    [Fact]
    public void The_player_finishes_a_game_placing_every_shape_it_picks_up()
    {
        using var game = PieceKit.Started();
        // Writes into the pointer of the game's own host, so its presses reach the shapes the way
        // a mouse would.
        var player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer) { GamesToPlay = 1 };
        player.Attach(game.World);
        var results = new List<DemoGameResult>();
        player.GameFinished += results.Add;

        // The bound only keeps a game that never ends from hanging the test; 40,000 frames of 1/60
        // s are about 11 minutes of play.
        for (var frame = 0; frame < 40_000 && !player.IsFinished; frame++)
        {
            player.Think();
            game.Step();
        }

        var result = Assert.Single(results);
        Assert.True(player.IsFinished);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
        Assert.True(result.Moves >= 3, $"only {result.Moves} moves");
        Assert.Equal(0, result.MissedDrops);
        Assert.Equal(PieceKit.Spawner.spawns, result.SetsOffered);
        Assert.Equal(ScoreHandler.instance!.score, result.Score);
        Assert.False(game.Host.Log.Contains("Demo player:"));
    }

    [Fact]
    public void The_player_presses_on_the_shape_drags_over_frames_and_releases_over_the_cell_it_chose()
    {
        using var game = PieceKit.Started();
        PieceKit.Offer(game, ["##"], null, null);
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        var camera = Camera.Main(game.World)!;
        var player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer);
        player.Attach(game.World);
        // Computed before the player's first Think, on the same board and shapes, so the player
        // has to arrive at the same plan. This relies on the chooser leaving the shapes as they
        // were.
        var plan = PlacementChooser.ChooseBest(PieceKit.Spawner.spawnedTetrimos)!.Value;
        var samples = new List<PointerSample>();

        // The shape object ceases to exist once it is dropped on the board, which ends the
        // recording; 60 frames cap it if the drop fails.
        for (var frame = 0; frame < 60 && shape.Exists(); frame++)
        {
            player.Think();
            game.Step();
            // Read after the step, so each sample is the pointer as the world saw it in that
            // frame.
            var seen = game.World.Pointer;
            samples.Add(new PointerSample(seen.ScreenPosition, seen.Held, seen.Down, seen.Up));
        }

        var press = samples.FindIndex(s => s.Pressed);
        var release = samples.FindIndex(s => s.Released);
        Assert.True(press >= 0 && release > press);
        Assert.True(Approx.Equal(camera.WorldToScreen(PieceKit.Spawner.tetrimoSpawnPoints[0].Transform.Position), samples[press].Position));
        Assert.True(release - press > DemoPlayerPacing.Fast.DragFrames, "the pointer jumped to the drop point");
        // Covers the frames strictly between press and release: with a press at 2 and a release at
        // 10 it skips 3 samples and takes 7, indexes 3 to 9.
        Assert.True(samples.Skip(press + 1).Take(release - press - 1).All(s => s.Held));
        // A dragged shape hangs FollowLift above the pointer, so the pointer must let go that much
        // below the spot where the shape should land.
        var drop = plan.ShapePosition - new Vector3(0f, shape.FollowLift, 0f);
        Assert.True(Vector2.Distance(camera.WorldToScreen(drop), samples[release].Position) < 0.01f);
        Assert.Same(plan.Anchor.placedTetrimoPiece, plan.Shape.tetrimoPieces[0]);
    }

    [Fact]
    public void As_a_pointer_source_the_player_plays_in_a_world_that_polls_it_like_the_mouse()
    {
        // No pointer is passed in: the player is itself the input source handed to the World
        // below.
        var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = 2, QuitWhenFinished = true };
        using var host = new Engine.Headless.HeadlessWorld();
        // A second world built on the host's services. Host.Step would not run it, so the loop
        // advances the clock and runs each frame by hand, and the test shuts it down itself.
        // Rethrowing makes an exception inside a component fail the test.
        var world = new World(host.Services, player) { RethrowExceptions = true };
        player.Attach(world);
        ChromaMergeGame.Install(world, HeadlessGame.ShippedData);
        world.Scenes.LoadNow(GameScene.Name);
        var loadsBefore = world.Scenes.LoadCount;

        for (var frame = 0; frame < 80_000 && !world.QuitRequested; frame++)
        {
            host.Clock.Advance(1f / 60f);
            world.RunFrame();
        }

        Assert.True(world.QuitRequested);
        Assert.Equal(2, player.GamesPlayed);
        Assert.True(player.TotalMoves >= 6);
        // Both games began with presses on Play, on the menu and then on the game-over screen.
        Assert.False(host.Log.Contains(DemoPlayer.DirectStartLine));
        // One load for two games: the scene is loaded again between them and not after the last.
        Assert.Equal(1, world.Scenes.LoadCount - loadsBefore);
        world.Shutdown();
    }

    [Fact]
    public void The_choice_prefers_touching_a_same_colour_block_and_leaves_every_shape_as_it_was()
    {
        using var game = PieceKit.Started();
        // Six full rows leave rows 6 and 7 free. The ruby block at (7, 5) then has three free
        // neighbours, left, right and above, and each is an equally good answer.
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 6)]);
        PieceKit.Place(game, 7, 5, PieceKit.Ruby);
        PieceKit.Place(game, 7, 0, PieceKit.Amber);
        PieceKit.Offer(game, ["#"], null, null); // a ruby block
        var shape = PieceKit.Spawner.spawnedTetrimos[0]!;
        // The chooser tries the real shape over the cells, so it has to put back both position and
        // scale.
        var (position, scale) = (shape.Transform.Position, shape.Transform.LocalScale);

        var plan = PlacementChooser.ChooseBest(PieceKit.Spawner.spawnedTetrimos);

        Assert.NotNull(plan);
        var anchor = plan.Value.Anchor;
        Assert.True(anchor == PieceKit.Cell(game, 7, 4) || anchor == PieceKit.Cell(game, 7, 6) || anchor == PieceKit.Cell(game, 6, 5),
            $"chose {anchor.Name}");
        Assert.Equal(position, shape.Transform.Position);
        Assert.Equal(scale, shape.Transform.LocalScale);
    }

    [Fact]
    public void The_choice_prefers_a_drop_that_merges_a_group_over_one_that_only_touches_more_of_its_colour()
    {
        using var game = PieceKit.Started();
        // A ruby line of three, one block short of a merge, and two ruby blocks with a gap between them: the gap
        // touches two rubies but makes a group of only three.
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 6)]);
        foreach (var column in (ReadOnlySpan<int>)[0, 1, 2, 5, 7])
            PieceKit.Place(game, 7, column, PieceKit.Ruby);
        PieceKit.Offer(game, ["#"], null, null); // a ruby block

        var plan = PlacementChooser.ChooseBest(PieceKit.Spawner.spawnedTetrimos)!.Value;

        // Each of these four cells touches the line at columns 0 to 2 and makes a group of four,
        // while the gap at (7, 6) only joins columns 5 and 7 into three.
        Assert.Contains(plan.Anchor, new[] { PieceKit.Cell(game, 7, 3), PieceKit.Cell(game, 6, 0), PieceKit.Cell(game, 6, 1), PieceKit.Cell(game, 6, 2) });
        // The plan's score is a stored number, so moving the shape to the gap for this comparison
        // does not change it.
        Assert.True(PlacementChooser.Score(ScoreAt(game, plan.Shape, 7, 6)) < plan.Score);
    }

    [Fact]
    public void The_choice_avoids_walling_in_a_free_cell()
    {
        using var game = PieceKit.Started();
        // Only the bottom row is free, but for a block at column 3: a domino at columns 0-1 or 1-2 walls in the third free cell.
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 7), "...#...."]);
        PieceKit.Offer(game, ["##"], null, null);

        var plan = PlacementChooser.ChooseBest(PieceKit.Spawner.spawnedTetrimos)!.Value;

        // Right of the block, columns 4 to 7 are free. A domino at 4-5 or 6-7 leaves a pair, but
        // one at 5-6 would wall in both 4 and 7, so anchor 5 is not accepted.
        Assert.Contains(plan.Anchor, new[] { PieceKit.Cell(game, 7, 4), PieceKit.Cell(game, 7, 6) });
        Assert.True(PlacementChooser.Score(ScoreAt(game, plan.Shape, 7, 0)) < plan.Score);
        Assert.True(PlacementChooser.Score(ScoreAt(game, plan.Shape, 7, 1)) < plan.Score);
    }

    [Fact]
    public void No_choice_is_made_when_no_shape_fits()
    {
        using var game = PieceKit.Started();
        PieceKit.Fill(game, [.. Enumerable.Repeat("########", 8)]);
        PieceKit.Offer(game, ["#"], ["##"], null);

        // The answer is null rather than a poor plan, and the empty third slot is passed over
        // without an error.
        Assert.Null(PlacementChooser.ChooseBest(PieceKit.Spawner.spawnedTetrimos));
    }

    /// <summary>
    /// Moves the live shape over the cell and returns that same shape, since Score judges it where
    /// it stands. The shape is not put back, so score each result before the next call. The assert
    /// makes sure the rival drop is a legal one; otherwise its lower score would prove nothing.
    /// </summary>
    private static Tetrimo ScoreAt(HeadlessGame game, Tetrimo shape, int row, int column)
    {
        PlacementChooser.PutAnchorOver(shape, PieceKit.Cell(game, row, column));
        Assert.True(shape.CanBeReleasedOverGrid());
        return shape;
    }
}
