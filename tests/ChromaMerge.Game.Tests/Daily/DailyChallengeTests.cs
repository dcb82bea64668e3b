/*
 * Plays the daily challenge in headless games and checks the sets it offers, its save file, its
 * best score, the recorded results and the arithmetic on days. A game test usually opens a
 * TempFolder, calls Launch to set the clock before the game loads, starts a daily or a normal game
 * on the manager, and lets PlayMoves or PlayToGameOver drive a DemoPlayer frame by frame. The
 * score, the spawner and the screens are read through statics, so tests with several launches
 * dispose one game before the next. Days are whole numbers such as 20270104 for 4 January 2027.
 */
using System.Globalization;
using System.Text;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Daily;

public sealed class DailyChallengeTests
{
    /// <summary>
    /// Half past nine in the morning leaves room to add hours without leaving the day: 13 hours
    /// later it is 22:30, still 20270104, while AddDays(1) gives 20270105.
    /// </summary>
    private static readonly DateTime Monday = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void Two_folders_on_one_day_are_offered_the_same_sets_over_twenty_moves_and_the_next_day_is_offered_others()
    {
        // The two launches differ in everything but the day: folder, time of day, how much of the game's own
        // random numbers went before, and how many games the device has played.
        var first = OfferedSets(Monday, randomUsedBefore: 0, matchesBefore: 0);
        // If the daily drew on the game's own random numbers or on the match count, the 37 values
        // used up or the 50 matches would shift these sets away from the first launch's.
        var second = OfferedSets(Monday.AddHours(13), randomUsedBefore: 37, matchesBefore: 50);
        var nextDay = OfferedSets(Monday.AddDays(1), randomUsedBefore: 0, matchesBefore: 0);

        // The sets only say something about twenty moves if that many were played; a game that
        // ended early would compare a shorter list.
        Assert.True(first.Moves >= 20, $"only {first.Moves} moves were played");
        Assert.Equal(first.Sets, second.Sets);
        Assert.NotEqual(first.Sets[0], nextDay.Sets[0]);
        // The next day's list is cut to the same count, so a longer run alone cannot make the two
        // lists differ.
        Assert.NotEqual(first.Sets, nextDay.Sets.Take(first.Sets.Count).ToList());
    }

    [Fact]
    public void A_daily_keeps_its_own_file_and_the_normal_save_is_never_touched_and_each_resumes_on_its_own()
    {
        // The folder is declared outside both games, so the save files and preferences outlive the
        // first launch and are there for the second.
        using var folder = new TempFolder();
        byte[] normalSave;
        int normalScore, dailyDay;
        using (var game = Launch(folder.Path, Monday))
        {
            game.Manager.StartNormalGame();
            PlayMoves(game, 3);
            normalScore = SaveKit.Score.score;
            // PlayMoves ends with extra frames for the save, so these bytes are the settled file.
            // They are compared again after four daily moves, which catches even a rewrite with
            // the same score.
            normalSave = File.ReadAllBytes(Path.Combine(folder.Path, GameSerializer.SaveFileName));
            // The pause screen's Menu: the game stays to be resumed.
            game.World.Scenes.Reload();
            game.Step(2);
            game.Manager.StartDaily();
            dailyDay = game.Manager.slot.Day;
            PlayMoves(game, 4);
            Assert.Equal(normalSave, File.ReadAllBytes(Path.Combine(folder.Path, GameSerializer.SaveFileName)));
            Assert.True(File.Exists(Path.Combine(folder.Path, SaveSlot.DailySaveFileName)));
        }

        Assert.Equal(20270104, dailyDay);
        // Read between the two launches, while no game is open that could write the file; its
        // score and match id are what the next launch must show.
        var dailySave = GameSerializer.ReadSaveFile(Path.Combine(folder.Path, SaveSlot.DailySaveFileName));

        // The daily was the last game played: the next launch takes it up; Play on the menu goes back to the game.
        using (var game = Launch(folder.Path, Monday.AddHours(2)))
        {
            // No start method is called here, so being in a game after these frames can only come
            // from the launch resuming the daily by itself.
            game.Step(3);
            Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
            Assert.True(game.Manager.slot.IsDaily);
            Assert.Equal(dailySave.scoreHandlerData.score, SaveKit.Score.score);
            Assert.Equal(dailySave.matchControllerData.currentMatch.id, game.Controller.currentMatch!.id);

            game.World.Scenes.Reload();
            game.Step(2);
            // Must take up the waiting normal game rather than begin another, which is why the
            // score is compared with the one noted before the daily was played.
            game.Manager.StartNormalGame();
            game.Step(3);
            Assert.False(game.Manager.slot.IsDaily);
            Assert.Equal(normalScore, SaveKit.Score.score);
        }
    }

    [Fact]
    public void The_launchers_daily_goes_straight_into_todays_challenge_and_leaves_a_waiting_normal_game_alone()
    {
        using var folder = new TempFolder();
        using (var game = Launch(folder.Path, Monday))
        {
            game.Manager.StartNormalGame();
            PlayMoves(game, 2);
        }

        var normal = File.ReadAllBytes(Path.Combine(folder.Path, GameSerializer.SaveFileName));
        // Built without Launch because DailyAtLaunch has to be scheduled on the world before the
        // load. StartDaily is not called, so the slot's day shows that the scheduled component
        // started the daily.
        using (var game = new HeadlessGame(playAtLaunch: false, dataFolder: folder.Path, beforeLoad: host =>
               {
                   host.Services.ManualClock!.UtcNow = Monday.AddHours(1);
                   DailyAtLaunch.Schedule(host.World);
               }))
        {
            game.Step(3);
            Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
            Assert.Equal(20270104, game.Manager.slot.Day);
            // Inactive objects are searched too, so a component that was only switched off would
            // still fail the test; it has to be gone.
            Assert.Null(game.World.FindComponent<DailyAtLaunch>(includeInactive: true));
            PlayMoves(game, 2);
            Assert.Equal(normal, File.ReadAllBytes(Path.Combine(folder.Path, GameSerializer.SaveFileName)));
            // Unchanged bytes are not enough: the preferences must also still mark the normal game
            // as one to resume.
            Assert.True(SaveSlot.Normal.HasToResume(game.Host.Services.Preferences));
        }
    }

    [Fact]
    public void A_daily_left_unfinished_is_not_resumed_on_another_day_and_a_new_one_is_that_days()
    {
        using var folder = new TempFolder();
        using (var game = Launch(folder.Path, Monday))
        {
            game.Manager.StartDaily();
            PlayMoves(game, 3);
        }

        using (var game = Launch(folder.Path, Monday.AddDays(1)))
        {
            game.Step(3);
            // Nothing has been started on this launch, so a running game here would be Monday's
            // daily resumed on Tuesday.
            Assert.NotEqual(VeltraGameManager.GameState.game, game.Manager.gameState);
            game.Manager.StartDaily();
            game.Step(3);
            Assert.Equal(20270105, game.Manager.slot.Day);
            // A score of zero and a single spawn mark a game that has just begun; Monday's daily,
            // three moves in, must not show through under the new day.
            Assert.Equal(0, SaveKit.Score.score);
            Assert.Equal(1, SaveKit.Spawner.spawns);
        }
    }

    [Fact]
    public void A_daily_offers_no_undo_nor_continue_and_keeps_its_best_apart_from_the_normal_games()
    {
        using var folder = new TempFolder();
        // The normal best is stored before the load, so the zero read during the daily means a
        // separate best and not a missing one.
        using var game = Launch(folder.Path, Monday, beforeLoad: p => p.SetInt(ScoreHandler.HighScoreKey, 999));
        game.Manager.StartDaily();
        game.Step(3);
        // The button is expected to be switched off, and a search of active objects alone would
        // not find it.
        var undo = InGameGUI.instance!.GetComponentInChildren<UndoButton>(includeInactive: true)!;
        Assert.False(undo.Object.ActiveSelf);
        Assert.False(UndoButton.CanTakeBackNow());
        Assert.Equal(0, SaveKit.Score.highScore);

        PlayToGameOver(game);

        Assert.False(GUIManager.instance!.oneMoreChanceGUI!.Object.ActiveInHierarchy);
        Assert.True(GUIManager.instance.gameOverGUI!.Object.ActiveInHierarchy);
        // Taken before the scene is reloaded; it is the value that the daily best and the recorded
        // game must both hold.
        var score = SaveKit.Score.score;
        Assert.Equal(999, game.Host.Services.Preferences.GetInt(ScoreHandler.HighScoreKey, 0));
        Assert.Equal(score, game.Host.Services.Preferences.GetInt(ScoreHandler.DailyHighScoreKey, 0));
        var recorded = Assert.Single(PlayRecords.Of(game.World).Games);
        Assert.Equal((20270104, score), (recorded.Day, recorded.Score));

        // Back in a normal game, the undo button and the normal best are there again.
        game.World.Scenes.Reload();
        game.Step(2);
        game.Manager.StartNormalGame();
        game.Step(2);
        Assert.True(InGameGUI.instance!.GetComponentInChildren<UndoButton>(includeInactive: true)!.Object.ActiveSelf);
        Assert.Equal(999, SaveKit.Score.highScore);
    }

    [Fact]
    public void The_first_finished_attempt_is_the_result_later_ones_only_the_best_and_a_clock_set_back_adds_no_second_result()
    {
        using var folder = new TempFolder();
        var clock = Monday;
        using (var game = Launch(folder.Path, clock))
        {
            game.Manager.StartDaily();
            PlayToGameOver(game);
            // The clock moves before the reload and the start, so the second attempt is made under
            // 20270105.
            game.Host.Services.ManualClock!.UtcNow = Monday.AddDays(1);
            game.World.Scenes.Reload();
            game.Step(2);
            game.Manager.StartDaily();
            PlayToGameOver(game);
            // The clock goes back to the first day, already played.
            game.Host.Services.ManualClock!.UtcNow = Monday.AddHours(5);
            game.World.Scenes.Reload();
            game.Step(2);
            game.Manager.StartDaily();
            PlayToGameOver(game);
            // Waits up to ten seconds for pending writes, so that the records file is complete
            // when it is read back below.
            game.Host.Services.Writer?.Flush(TimeSpan.FromSeconds(10));
        }

        var records = RecordsFile.Read(Path.Combine(folder.Path, RecordsFile.FileName));
        var games = records.Games;
        // Records stay in the order played and are not sorted by day, so games[0] and games[2] are
        // the two attempts at 4 January used below.
        Assert.Equal([20270104, 20270105, 20270104], games.Select(g => g.Day));
        var results = new DailyResults(games);
        Assert.Equal(2, results.DaysPlayed);
        // The first attempt stays the result even if the third scored more; only the best may
        // rise. With scores of 50 and then 80 on that day, the result is 50 and the best 80.
        Assert.Equal(games[0].Score, results.Result(20270104));
        Assert.Equal(Math.Max(games[0].Score, games[2].Score), results.Best(20270104));
        Assert.Equal(2, results.Attempts(20270104));
        // Days 4 and 5 follow each other, so the streak is two; the repeated attempt at day 4
        // neither breaks nor lengthens it.
        Assert.Equal(2, results.Streak(20270105));
    }

    /// <summary>
    /// A result from yesterday keeps the streak alive, one from two days ago does not, and a gap on
    /// the 8th leaves only the 9th and 10th. The last two cases cross a year's end and a leap day:
    /// 20261231 and 20270101 are 8870 apart as numbers but one day apart as dates.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 20270110, 0)]
    [InlineData(new[] { 20270110 }, 20270110, 1)]
    [InlineData(new[] { 20270109 }, 20270110, 1)]
    [InlineData(new[] { 20270108 }, 20270110, 0)]
    [InlineData(new[] { 20270107, 20270108, 20270109, 20270110 }, 20270110, 4)]
    [InlineData(new[] { 20270107, 20270109, 20270110 }, 20270110, 2)]
    [InlineData(new[] { 20261231, 20270101 }, 20270101, 2)]
    [InlineData(new[] { 20240228, 20240229, 20240301 }, 20240301, 3)]
    public void A_streak_counts_consecutive_days_with_a_result_up_to_today_or_yesterday(int[] days, int today, int streak)
    {
        // Only the day varies; the other fields are the same in each record, so the streak can
        // depend on nothing else.
        var games = days.Select(d => new GameRecord(d, 10, 1, 4, 60, Monday));
        Assert.Equal(streak, new DailyResults(games).Streak(today));
    }

    [Fact]
    public void The_calendar_is_five_whole_weeks_from_monday_ending_with_the_week_of_today()
    {
        // 6 January 2027 is a Wednesday, so its week ends on Sunday the 10th, and 35 days ending
        // there begin on Monday 7 December 2026.
        var days = DailyResults.CalendarDays(20270106);
        Assert.Equal(35, days.Length);
        Assert.Equal(20261207, days[0]);
        Assert.Equal(20270110, days[^1]);
        Assert.All(days, d => Assert.Equal(DayOfWeek.Monday, DailyDay.Date(days[0]).DayOfWeek));
        Assert.Contains(20270106, days);
    }

    /// <summary>
    /// 2024 has a 29 February and 2023 has not; the other refused values have month 13, day 0, no
    /// date at all, or a minus sign.
    /// </summary>
    [Theory]
    [InlineData(20270104, true)]
    [InlineData(20240229, true)]
    [InlineData(20230229, false)]
    [InlineData(20271301, false)]
    [InlineData(20270100, false)]
    [InlineData(0, false)]
    [InlineData(-20270104, false)]
    public void Only_days_of_the_calendar_name_a_daily_challenge(int day, bool valid)
    {
        Assert.Equal(valid, DailyDay.IsValid(day));
        // SaveSlot must refuse the same days as IsValid, so a day that is not in the calendar
        // cannot get a slot.
        if (!valid)
            Assert.Throws<ArgumentOutOfRangeException>(() => SaveSlot.Daily(day));
    }

    /// <summary>
    /// Plays a daily in a folder of its own until 20 moves are counted, the game ends or the frames
    /// run out, and returns a text for each set offered. A move is seen as a drop in the number of
    /// shapes on offer. In a frame that brings a new set only the set is noted, so a shape placed
    /// in that same frame adds no move.
    /// </summary>
    private static (List<string> Sets, int Moves) OfferedSets(DateTime utc, int randomUsedBefore, int matchesBefore)
    {
        using var folder = new TempFolder();
        using var game = Launch(folder.Path, utc, beforeLoad: p => p.SetInt(VeltraGameManager.PersistentMatchesCountKey, matchesBefore));
        // Drawn after the launch but before StartDaily, so the game's generator stands at another
        // point when the daily begins.
        for (var i = 0; i < randomUsedBefore; i++)
            game.Host.Services.Random.Value();
        game.Manager.StartDaily();
        var sets = new List<string>();
        var player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer) { GamesToPlay = 1 };
        player.Attach(game.World);
        var seen = 0;
        var moves = 0;
        var shapesLeft = 0;
        for (var frame = 0; frame < 40_000 && moves < 20 && game.Manager.gameState == VeltraGameManager.GameState.game; frame++)
        {
            player.Think();
            game.Step();
            var spawner = SaveKit.Spawner;
            var left = OfferedCount();
            // A new set is told by the spawn counter and not by its shapes, so two equal sets in a
            // row would still be listed twice.
            if (spawner.spawns != seen)
            {
                seen = spawner.spawns;
                sets.Add(Describe(spawner));
            }
            else if (left < shapesLeft)
            {
                moves += shapesLeft - left;
            }

            shapesLeft = left;
        }

        return (sets, moves);
    }

    /// <summary>
    /// Writes each shape as a bracketed list of its blocks with position and colour. Positions are
    /// local, so where the shape lies on the screen plays no part, and two decimals in the
    /// invariant culture keep the text the same on every machine. It is called in the frame where
    /// the spawn is noticed, and expects no empty slot.
    /// </summary>
    private static string Describe(TetrimoSpawner spawner)
    {
        var text = new StringBuilder();
        foreach (var shape in spawner.spawnedTetrimos)
        {
            text.Append('[');
            foreach (var block in shape!.tetrimoPieces)
            {
                var at = block.Transform.LocalPosition;
                text.Append(CultureInfo.InvariantCulture, $"({at.X:0.00},{at.Y:0.00}:{block.color})");
            }

            text.Append(']');
        }

        return text.ToString();
    }

    /// <summary>
    /// Sets the clock, then the caller's preferences, before the game loads, so whatever the load
    /// decides already sees that day. One frame is run before the game is returned; the caller
    /// disposes it.
    /// </summary>
    internal static HeadlessGame Launch(string folder, DateTime utc, Action<Engine.Storage.PreferenceStore>? beforeLoad = null)
    {
        var game = new HeadlessGame(playAtLaunch: false, dataFolder: folder, beforeLoad: host =>
        {
            host.Services.ManualClock!.UtcNow = utc;
            beforeLoad?.Invoke(host.Services.Preferences);
        });
        game.Step();
        return game;
    }

    /// <summary>
    /// Lets a new DemoPlayer play until enough shapes have left the offer. A refill raises the
    /// count and adds nothing: counts of 3, 2, 1 and 3 in successive frames make two moves.
    /// </summary>
    internal static void PlayMoves(HeadlessGame game, int moves)
    {
        var player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer);
        player.Attach(game.World);
        var made = 0;
        var shapes = OfferedCount();
        for (var frame = 0; frame < 20_000 && made < moves && game.Manager.gameState == VeltraGameManager.GameState.game; frame++)
        {
            player.Think();
            game.Step();
            var now = OfferedCount();
            if (now < shapes)
                made += shapes - now;
            shapes = now;
        }

        // Let the last move's merge and save finish.
        game.Step(90);
        // Fewer moves are accepted only when the game ended first; otherwise the frame limit ran
        // out and the test must fail here, not in a later check.
        Assert.True(made >= moves || game.Manager.gameState != VeltraGameManager.GameState.game, $"only {made} of {moves} moves");
    }

    /// <summary>
    /// Plays until the manager leaves the game state, then waits for the game-over card, so callers
    /// can read the final score and records.
    /// </summary>
    internal static void PlayToGameOver(HeadlessGame game)
    {
        var player = new DemoPlayer(DemoPlayerPacing.Fast, game.Host.Pointer) { GamesToPlay = 1 };
        player.Attach(game.World);
        for (var frame = 0; frame < 100_000 && game.Manager.gameState == VeltraGameManager.GameState.game; frame++)
        {
            player.Think();
            game.Step();
        }

        // A normal game's continue offer is declined, as a player who has had enough.
        var offer = GUIManager.instance!.oneMoreChanceGUI!;
        // Waits for either screen, because a daily goes to the game-over card without an offer
        // while a normal game may show the offer first.
        Assert.True(game.Host.RunUntil(() => offer.Object.ActiveInHierarchy || GUIManager.instance!.gameOverGUI!.Object.ActiveInHierarchy, 600));
        if (offer.Object.ActiveInHierarchy)
            offer.OnGameOverButtonClick();
        Assert.True(game.Host.RunUntil(() => GUIManager.instance!.gameOverGUI!.Object.ActiveInHierarchy, 600), "no game-over card");
    }

    /// <summary>
    /// Shapes already marked to be destroyed are left out although they still exist, so a drop
    /// shows at once and not only when the object is gone.
    /// </summary>
    private static int OfferedCount() => SaveKit.Spawner.spawnedTetrimos.Count(t => t.Exists() && !t.isMarkedToDestroy);
}
