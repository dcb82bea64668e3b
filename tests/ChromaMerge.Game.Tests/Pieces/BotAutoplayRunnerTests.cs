/*
 * Plays whole games with the demo player and checks them through what AutoplayRunner returns and
 * prints. Most tests give the runner a writer and compare its lines with the summary, or make it
 * stop through bad settings, a frame bound or a cancellation token. The test on the largest boards
 * leaves the runner out and drives the world and a DemoPlayer itself, frame by frame, to measure
 * progress without needing the game to end. Runs are seeded, so the same seed and settings must
 * give the same games.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class BotAutoplayRunnerTests
{
    /// <summary>
    /// The extras take the same seed as the games, so one number fixes the whole run. Empty entries
    /// are dropped, which leaves the line count equal to the lines with text.
    /// </summary>
    private static (AutoplaySummary Summary, string[] Lines) Run(int games, int seed, bool extras = false)
    {
        using var output = new StringWriter();
        var summary = AutoplayRunner.Run(HeadlessGame.ShippedData,
            new AutoplaySettings(games, seed, Extras: extras ? DemoPlayerExtras.Often(seed) : null), output);
        return (summary, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_run_prints_one_line_per_game_to_game_over_and_a_summary()
    {
        var (summary, lines) = Run(games: 3, seed: 7);

        // Three game lines and the summary; an error or any other extra line would break the
        // count.
        Assert.Equal(4, lines.Length);
        Assert.Equal(3, summary.Games.Count);
        for (var i = 0; i < 3; i++)
        {
            var g = summary.Games[i];
            Assert.Equal(i + 1, g.Game);
            Assert.Equal($"game {i + 1}: score {g.Score}, moves {g.Moves}, sets offered {g.SetsOffered}", lines[i]);
            Assert.True(g.Moves > 0 && g.SetsOffered > 0);
            Assert.Equal(0, g.MissedDrops);
        }

        Assert.StartsWith("3 game(s), seed 7: ", lines[3]);
        Assert.Contains($"(total {summary.TotalMoves})", lines[3]);
    }

    // With the extras each step of a bomb or an undo gets its line as it happens, between the games' lines.
    [Fact]
    public void A_run_with_extras_prints_each_bomb_and_undo_as_it_goes_and_counts_them_per_game()
    {
        var (summary, lines) = Run(games: 3, seed: 7, extras: true);

        // The lines for bombs and undos start with the game's number too, so the score part is
        // what picks out the result lines.
        var games = lines.Where(l => l.StartsWith("game ", StringComparison.Ordinal) && l.Contains(": score ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, games.Count);
        for (var i = 0; i < 3; i++)
        {
            var g = summary.Games[i];
            Assert.Equal($"game {i + 1}: score {g.Score}, moves {g.Moves}, sets offered {g.SetsOffered}, bombs {g.Bombs}, undos {g.Undos}, continues {g.Continues}",
                games[i]);
            // Takes what was printed before this game's result, then keeps its own prefix, since
            // the lines of earlier games come before it as well. A step printed after its game's
            // result would be missed and the counts would differ.
            var own = lines.TakeWhile(l => l != games[i]).Where(l => l.StartsWith($"game {i + 1}: ", StringComparison.Ordinal)).ToList();
            Assert.Equal(g.Bombs, own.Count(l => l == AutoplayRunner.FormatAct(i + 1, DemoPlayerAct.BombBlasted)));
            Assert.Equal(g.Undos, own.Count(l => l == AutoplayRunner.FormatAct(i + 1, DemoPlayerAct.MoveTakenBack)));
        }

        // The comparisons above also hold at 0 = 0, so this makes sure that the run really had
        // bombs and undos.
        Assert.True(summary.Games.Sum(g => g.Bombs) > 0 && summary.Games.Sum(g => g.Undos) > 0, string.Join("\n", lines));
    }

    // A tuning run over a folder where the save cannot go says so once, with the reason, between its games.
    [Fact]
    public void A_run_whose_saves_fail_says_so_once_with_the_reason()
    {
        using var folder = new Saving.TempFolder();
        // A directory under the save file's name keeps the file from being written, while the rest
        // of the folder stays usable.
        Directory.CreateDirectory(Path.Combine(folder.Path, ChromaMerge.Game.GameFlow.GameSerializer.SaveFileName));
        using var output = new StringWriter();

        AutoplayRunner.Run(HeadlessGame.ShippedData, new AutoplaySettings(2, 7, DataFolder: folder.Path), output);

        var errors = output.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        // Two games are played, so a warning given once per game would show up here as two.
        var line = Assert.Single(errors);
        Assert.StartsWith($"error: {ChromaMerge.Game.GameFlow.GameSerializer.SaveFailedLine} (The game was not saved: ", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_same_seed_plays_the_same_games_and_another_seed_other_ones(bool extras)
    {
        // The whole output is compared, so any difference in scores, moves or the order of bombs
        // and undos shows.
        var first = Run(games: 2, seed: 11, extras).Lines;
        var again = Run(games: 2, seed: 11, extras).Lines;
        var other = Run(games: 2, seed: 12, extras).Lines;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Each row spoils one setting and keeps the others valid. NaN has its own row because every
    /// ordered comparison with it is false, so a check for zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, AutoplaySettings.DefaultFrameTime, 1L)]
    [InlineData(-3, AutoplaySettings.DefaultFrameTime, 1L)]
    [InlineData(1, 0f, 1L)]
    [InlineData(1, float.NaN, 1L)]
    [InlineData(1, AutoplaySettings.DefaultFrameTime, 0L)]
    public void Settings_without_games_frame_time_or_frames_are_refused(int games, float frameTime, long maxFrames)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            AutoplayRunner.Run(HeadlessGame.ShippedData, new AutoplaySettings(games, 1, frameTime, MaxFramesPerGame: maxFrames), TextWriter.Null));
    }

    [Fact]
    public void A_game_that_does_not_end_within_the_frame_bound_stops_the_run_with_a_clear_error()
    {
        // Fifty frames are far too few for a game, so the bound has to end the run with an
        // exception and not with a partial summary.
        var error = Assert.Throws<InvalidOperationException>(() =>
            AutoplayRunner.Run(HeadlessGame.ShippedData, new AutoplaySettings(1, 1, MaxFramesPerGame: 50), TextWriter.Null));

        Assert.Contains("did not end within 50 frames", error.Message);
    }

    [Fact]
    public void A_run_without_a_game_count_plays_until_stopped_and_sums_up_the_games_it_finished()
    {
        using var stop = new CancellationTokenSource();
        var games = 0;
        // The callback cancels from inside the runner's own write of the second result, so the
        // token is set before a third game can finish. The summary must still be written
        // afterwards.
        using var lines = new LineCounter(() =>
        {
            if (++games == 2)
                stop.Cancel();
        });

        var summary = AutoplayRunner.Run(HeadlessGame.ShippedData, new AutoplaySettings(null, 5), lines, stop: stop.Token);

        Assert.Equal(2, summary.Games.Count);
        Assert.StartsWith("2 game(s), seed 5: ", lines.Last);
    }

    [Fact]
    public void A_run_keeps_its_preferences_in_the_data_folder_it_is_given()
    {
        // Only the name is made here; the run has to create the folder itself.
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            AutoplayRunner.Run(HeadlessGame.ShippedData, new AutoplaySettings(1, 2, DataFolder: folder), TextWriter.Null);

            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        }
        finally
        {
            // The run may have failed before it created the folder, and deleting a missing one
            // would throw over the real error.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Calls back after every game line, and keeps the last line written.</summary>
    private sealed class LineCounter(Action afterGameLine) : StringWriter
    {
        public string Last { get; private set; } = "";

        /// <summary>
        /// The text is not passed on to the base class, so only the last line is kept.
        /// </summary>
        public override void WriteLine(string? value)
        {
            Last = value ?? "";
            // Matches results only in a run without extras, where no bomb or undo lines begin the
            // same way. The summary starts with a number and so does not count.
            if (Last.StartsWith("game ", StringComparison.Ordinal))
                afterGameLine();
        }
    }

    // Every board the scene checker accepts is a game that ends: none may stall with a move half done.
    [Theory]
    [InlineData(9, 9, 2)]
    [InlineData(12, 12, 7)]
    [InlineData(16, 16, 2)]
    [InlineData(16, 16, 7)]
    [InlineData(10, 16, 3)]
    [InlineData(16, 10, 5)]
    [InlineData(4, 4, 1)]
    public void A_game_on_a_board_of_any_accepted_size_plays_to_its_end(int rows, int columns, int seed)
    {
        using var output = new StringWriter();
        // A stalled game would use up the 120,000 frames and make the runner throw, so getting a
        // summary at all shows that the game ended.
        var summary = AutoplayRunner.Run(HeadlessGame.WithBoard(rows, columns),
            new AutoplaySettings(1, seed, MaxFramesPerGame: 120_000), output);

        var game = Assert.Single(summary.Games);
        Assert.True(game.Moves > 0);
        Assert.Equal(0, game.MissedDrops);
        Assert.DoesNotContain("error:", output.ToString(), StringComparison.Ordinal);
    }

    // Boards this large outlast any frame bound the bot is given: each must keep taking moves, its shapes
    // always within reach.
    [Theory]
    [InlineData(24, 24, 2)]
    [InlineData(40, 31, 4)]
    [InlineData(BoardSection.MaxSide, BoardSection.MaxSide, 3)]
    public void A_game_on_the_largest_boards_keeps_moving_with_every_offered_shape_in_reach(int rows, int columns, int seed)
    {
        const int Window = 2000;
        // A null folder gives no data folder of the test's own, and the seed fixes the game.
        using var host = new HeadlessWorld(null, AutoplaySettings.DefaultFrameTime, seed);
        ChromaMergeGame.Install(host.World, HeadlessGame.WithBoard(rows, columns));
        host.World.Scenes.LoadNow(GameScene.Name);
        var player = new DemoPlayer(DemoPlayerPacing.Fast, host.Pointer) { GamesToPlay = 1 };
        player.Attach(host.World);
        var windows = new List<int>();
        var last = -1;
        var moves = 0;
        for (var frame = 1; frame <= 2 * Window && !player.IsFinished; frame++)
        {
            // The player acts on the pointer first, then the frame runs with what it did.
            player.Think();
            host.Step();
            // Packs two counts into one number: 12 filled cells after 3 spawns give 300,012. A
            // change in either counts as progress, and the two cannot mix while the board has
            // fewer than 100,000 cells.
            var filled = Grid.instance!.gridPieces.Count(c => c.IsFilled()) + 100_000 * TetrimoSpawner.instance!.spawns;
            if (filled != last)
            {
                last = filled;
                moves++;
            }

            // Progress is judged per stretch, so a lively start cannot hide a later stall. A
            // stretch cut short by the end of the game is not recorded.
            if (frame % Window == 0)
            {
                windows.Add(moves);
                moves = 0;
            }
        }

        // The first reading differs from the initial -1 and counts as one by itself, so more than
        // one is asked for.
        Assert.All(windows, m => Assert.True(m > 1, $"a stretch of {Window} frames without a move: {string.Join(", ", windows)}"));
        Assert.False(host.Log.Contains("Demo player:"), string.Join("\n", host.Log.Entries.Select(e => e.Message).Distinct().Take(5)));
        // The board stays inside the layout, clear of the spawn plates.
        var cells = Grid.instance!.gridPieces;
        // Y grows upwards, so the smallest one belongs to the bottom row, which must stay more
        // than one unit above the first spawn point.
        var lowest = cells.Min(c => c.Transform.Position.Y);
        Assert.True(lowest > TetrimoSpawner.instance!.tetrimoSpawnPoints[0].Transform.Position.Y + 1f, $"the board reaches down to {lowest}");
        // The largest distance from x = 0 on either side is held to half the permitted extent,
        // which also catches a board shifted off centre.
        Assert.InRange(cells.Max(c => MathF.Abs(c.Transform.Position.X)), 0f, BoardSection.MaxExtent / 2f);
    }
}
