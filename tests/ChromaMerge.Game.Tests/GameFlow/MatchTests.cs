/*
 * Checks how a match takes its id from the clock and the last id kept in the preferences, how its
 * timer counts game seconds, and how the controller saves, restores and replaces it. Each test
 * runs a headless game whose clock is set to LaunchTime before the load, so the id of the launch's
 * own match is known. Timer tests step in quarter seconds, four frames to one second of play; id
 * tests set the clock or the stored id by hand and then make further matches.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.GameFlow;

public sealed class MatchTests
{
    /// <summary>
    /// The 900 milliseconds are there to tell cutting off from rounding, which would give the next
    /// second.
    /// </summary>
    private static readonly DateTime LaunchTime = new(2026, 3, 4, 5, 6, 7, 900, DateTimeKind.Utc);

    /// <summary>
    /// The argument must be of UTC kind, since DateTimeOffset would read an unspecified one as
    /// local time and shift the id by the machine's offset.
    /// </summary>
    private static int UnixSeconds(DateTime utc) => (int)new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>A game whose frames last a quarter second, so game seconds fall exactly on frames.</summary>
    private static HeadlessGame QuarterSecondGame()
    {
        // A quarter is exact in binary, so four frames add up to exactly one second with no
        // rounding error.
        var game = new HeadlessGame(frameTime: 0.25f, beforeLoad: host => host.Clock.UtcNow = LaunchTime);
        game.Step();
        return game;
    }

    [Fact]
    public void A_fresh_match_has_three_bombs_nothing_used_and_the_unix_second_of_the_injected_clock()
    {
        using var game = new HeadlessGame(beforeLoad: host => host.Clock.UtcNow = LaunchTime);
        game.Step();
        var match = game.Controller.currentMatch!;

        Assert.Equal(3, match.bombsCount);
        Assert.Equal(0, match.movesCount);
        Assert.Equal(0, match.elapsedTimeSinceStart);
        Assert.False(match.oneMoreChanceUsed);
        Assert.Same(game.Controller, match.parentBehaviour);
        Assert.Equal(UnixSeconds(LaunchTime), match.id); // .9 s into the second is dropped, not rounded
        // The plain number checks the helper as well: 20516 days of 86400 seconds, plus 18367
        // seconds for 05:06:07.
        Assert.Equal(1772600767, match.id);
    }

    /// <summary>Clock readings in milliseconds after a whole second, and the ids they give in seconds after it.</summary>
    [Theory]
    [InlineData(new[] { 50, 950 }, new[] { 0, 1 })] // one second: the second match takes the next id
    [InlineData(new[] { 50, 950, 1050, 5000 }, new[] { 0, 1, 2, 5 })] // the clock catches up, then leads again
    [InlineData(new[] { 5000, -60000, -59000 }, new[] { 5, 6, 7 })] // the clock set back a minute
    public void Every_match_gets_an_id_above_the_last_one_and_the_clock_second_when_that_is_above(int[] milliseconds, int[] ids)
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;
        var clock = game.Host.Clock;
        // Thirteen seconds after the launch, so the id of the launch's match lies below and the
        // first reading decides the first new id.
        var second = new DateTime(2026, 3, 4, 5, 6, 20, DateTimeKind.Utc);

        // ToArray makes the matches at once and in order, which matters because each id depends on
        // the one before. For readings of 5000, -60000 and -59000 the clock gives 5, and then,
        // being behind, only pushes the id on to 6 and 7.
        var made = milliseconds.Select(ms =>
        {
            clock.UtcNow = second.AddMilliseconds(ms);
            return new Match(controller, countTime: false).id - UnixSeconds(second);
        }).ToArray();

        Assert.Equal(ids, made);
        // The id stored is the one handed out last, even where it runs ahead of the clock.
        Assert.Equal(UnixSeconds(second) + ids[^1], game.Host.Services.Preferences.GetInt(Match.LastMatchIdKey));
    }

    [Fact]
    public void A_launch_in_the_second_of_the_last_launch_match_gives_its_match_another_id()
    {
        using var folder = new TempFolder();
        int first;
        using (var game = new HeadlessGame(dataFolder: folder.Path, beforeLoad: host => host.Clock.UtcNow = LaunchTime))
        {
            game.Step();
            first = game.Controller.currentMatch!.id;
        }

        // Same folder and same clock reading: only the last id kept in the folder can tell this
        // launch that the second is taken.
        using var next = new HeadlessGame(dataFolder: folder.Path, beforeLoad: host => host.Clock.UtcNow = LaunchTime);
        next.Step();

        Assert.Equal(UnixSeconds(LaunchTime), first);
        Assert.Equal(first + 1, next.Controller.currentMatch!.id);
    }

    [Fact]
    public void A_restored_id_above_the_last_one_handed_out_keeps_later_matches_above_it()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;
        // Far above the clock's second, so the id expected below can only come from the restored
        // match and not from the time.
        var restored = controller.currentMatch!.id + 1000;

        controller.Deserialize(new MatchControllerData { currentMatch = new MatchData { id = restored } });
        controller.ResetMatch(resumeMatch: false);

        Assert.Equal(restored + 1, controller.currentMatch!.id);
    }

    [Fact]
    public void A_last_id_at_the_end_of_the_int_range_falls_back_to_the_clock()
    {
        using var game = QuarterSecondGame();
        game.Host.Services.Preferences.SetInt(Match.LastMatchIdKey, int.MaxValue);

        // There is no int above int.MaxValue, so counting on would overflow; the clock's second is
        // used instead.
        var match = new Match(game.Controller, countTime: false);

        Assert.Equal(UnixSeconds(game.Host.Clock.UtcNow), match.id);
        // The stored id has been replaced by the clock's as well, so the next match counts on from
        // there.
        Assert.Equal(match.id + 1, new Match(game.Controller, countTime: false).id);
    }

    [Fact]
    public void The_timer_adds_one_after_each_whole_game_second()
    {
        using var game = QuarterSecondGame();
        var match = game.Controller.currentMatch!;

        // Three quarters of a second must show nothing, the fourth frame completes the first
        // second, and 36 more add nine. The frame already run by QuarterSecondGame does not count
        // towards the first second.
        game.Step(3);
        Assert.Equal(0, match.elapsedTimeSinceStart);
        game.Step();
        Assert.Equal(1, match.elapsedTimeSinceStart);
        game.Step(4 * 9);
        Assert.Equal(10, match.elapsedTimeSinceStart);
    }

    [Fact]
    public void The_timer_stands_still_while_the_time_scale_is_zero()
    {
        using var game = QuarterSecondGame();
        var match = game.Controller.currentMatch!;
        // Six frames are a second and a half. The half must outlast the pause, so that two frames
        // afterwards are enough to reach 2.
        game.Step(6);
        Assert.Equal(1, match.elapsedTimeSinceStart);

        game.Host.TimeScale = 0f;
        game.Step(40);
        Assert.Equal(1, match.elapsedTimeSinceStart);

        game.Host.TimeScale = 1f;
        game.Step(2);
        Assert.Equal(2, match.elapsedTimeSinceStart);
    }

    [Fact]
    public void A_replaced_match_stops_counting_and_only_the_new_one_counts_on()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;
        var old = controller.currentMatch!;
        game.Step(8);
        Assert.Equal(2, old.elapsedTimeSinceStart);
        // Noted before the match is replaced; the same number afterwards means that the old
        // timer's routine has ended and not been left running beside the new one.
        var running = game.World.Routines.RunningCount;

        controller.ResetMatch(resumeMatch: false);
        var fresh = controller.currentMatch!;
        game.Step(8);

        Assert.NotSame(old, fresh);
        Assert.False(old.IsCountingTime);
        Assert.True(fresh.IsCountingTime);
        Assert.Equal(2, old.elapsedTimeSinceStart);
        Assert.Equal(2, fresh.elapsedTimeSinceStart);
        Assert.Equal(running, game.World.Routines.RunningCount);
    }

    [Fact]
    public void A_restored_match_takes_the_five_saved_fields_and_its_timer_counts_on_from_them()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;
        var saved = new MatchData { oneMoreChanceUsed = true, id = 1234, elapsedSecondsSinceStart = 100, movesCount = 7, bombsCount = 1 };

        controller.Deserialize(new MatchControllerData { currentMatch = saved });
        // Four frames make one second, which takes the restored 100 to 101.
        game.Step(4);
        var copy = controller.Serialize().currentMatch;

        Assert.Equal(
            (true, 1234, 101, 7, 1),
            (copy.oneMoreChanceUsed, copy.id, copy.elapsedSecondsSinceStart, copy.movesCount, copy.bombsCount));
        // The record handed in keeps its 100, so the match counts on its own values and not in the
        // caller's object.
        Assert.Equal(100, saved.elapsedSecondsSinceStart);
    }

    [Fact]
    public void An_empty_saved_record_restores_zeros_and_a_controller_without_a_match_saves_one()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;

        controller.Deserialize(new MatchControllerData());
        var restored = controller.currentMatch!;
        // Zero bombs, and not the three of a fresh match, shows that the restored values win over
        // the starting ones.
        Assert.Equal((false, 0, 0, 0, 0), (restored.oneMoreChanceUsed, restored.id, restored.elapsedTimeSinceStart, restored.movesCount, restored.bombsCount));

        controller.currentMatch = null;
        var empty = controller.Serialize().currentMatch;
        Assert.Equal((false, 0, 0, 0, 0), (empty.oneMoreChanceUsed, empty.id, empty.elapsedSecondsSinceStart, empty.movesCount, empty.bombsCount));
    }

    [Fact]
    public void Asking_to_resume_without_a_save_file_fails_with_a_clear_error_after_laying_out_the_board()
    {
        using var game = QuarterSecondGame();
        // Copied to a list, because the grid's own collection holds other pieces once the board
        // has been laid out again.
        var before = game.Grid.gridPieces.ToList();

        var error = Assert.Throws<SavedGameException>(() => game.Controller.StartMatch(resumeMatch: true));

        Assert.Contains("no save file", error.Message, StringComparison.Ordinal);
        Assert.Equal(64, game.Grid.gridPieces.Count);
        // The 64 pieces are all new ones: the board is rebuilt before the missing file is noticed.
        Assert.Empty(game.Grid.gridPieces.Intersect(before));
        Assert.All(before, p => Assert.True(p.Exists())); // they go at the end of the frame
        game.Step();
        Assert.All(before, p => Assert.False(p.Exists()));
    }

    [Fact]
    public void The_timer_routine_belongs_to_the_controller_and_ends_with_it()
    {
        using var game = QuarterSecondGame();
        var match = game.Controller.currentMatch!;

        // The eight frames after this would count two seconds if the timer outlived the
        // controller's object.
        game.World.Destroy(game.Controller.Object);
        game.Step(8);

        Assert.False(match.IsCountingTime);
        Assert.Equal(0, match.elapsedTimeSinceStart);
        Assert.Null(MatchController.instance);
    }
}
