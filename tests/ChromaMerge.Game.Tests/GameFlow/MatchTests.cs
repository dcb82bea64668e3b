using ChromaMerge.Engine.Core;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Tests.GameFlow;

public sealed class MatchTests
{
    private static readonly DateTime LaunchTime = new(2026, 3, 4, 5, 6, 7, 900, DateTimeKind.Utc);

    private static int UnixSeconds(DateTime utc) => (int)new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>A game whose frames last a quarter second, so game seconds fall exactly on frames.</summary>
    private static HeadlessGame QuarterSecondGame()
    {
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
        Assert.Equal(1772600767, match.id);
    }

    [Fact]
    public void Matches_made_within_one_second_share_their_id_and_the_next_second_moves_it()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;
        var clock = game.Host.Clock;

        clock.UtcNow = new DateTime(2026, 3, 4, 5, 6, 8, 50, DateTimeKind.Utc);
        var early = new Match(controller, countTime: false);
        clock.UtcNow = clock.UtcNow.AddMilliseconds(900);
        var late = new Match(controller, countTime: false);
        clock.UtcNow = clock.UtcNow.AddMilliseconds(100);
        var next = new Match(controller, countTime: false);

        Assert.Equal(early.id, late.id);
        Assert.Equal(early.id + 1, next.id);
    }

    [Fact]
    public void The_timer_adds_one_after_each_whole_game_second()
    {
        using var game = QuarterSecondGame();
        var match = game.Controller.currentMatch!;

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
        game.Step(4);
        var copy = controller.Serialize().currentMatch;

        Assert.Equal(
            (true, 1234, 101, 7, 1),
            (copy.oneMoreChanceUsed, copy.id, copy.elapsedSecondsSinceStart, copy.movesCount, copy.bombsCount));
        Assert.Equal(100, saved.elapsedSecondsSinceStart);
    }

    [Fact]
    public void An_empty_saved_record_restores_zeros_and_a_controller_without_a_match_saves_one()
    {
        using var game = QuarterSecondGame();
        var controller = game.Controller;

        controller.Deserialize(new MatchControllerData());
        var restored = controller.currentMatch!;
        Assert.Equal((false, 0, 0, 0, 0), (restored.oneMoreChanceUsed, restored.id, restored.elapsedTimeSinceStart, restored.movesCount, restored.bombsCount));

        controller.currentMatch = null;
        var empty = controller.Serialize().currentMatch;
        Assert.Equal((false, 0, 0, 0, 0), (empty.oneMoreChanceUsed, empty.id, empty.elapsedSecondsSinceStart, empty.movesCount, empty.bombsCount));
    }

    [Fact]
    public void Asking_to_resume_without_a_save_file_fails_with_a_clear_error_after_laying_out_the_board()
    {
        using var game = QuarterSecondGame();
        var before = game.Grid.gridPieces.ToList();

        var error = Assert.Throws<SavedGameException>(() => game.Controller.StartMatch(resumeMatch: true));

        Assert.Contains("no save file", error.Message, StringComparison.Ordinal);
        Assert.Equal(64, game.Grid.gridPieces.Count);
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

        game.World.Destroy(game.Controller.Object);
        game.Step(8);

        Assert.False(match.IsCountingTime);
        Assert.Equal(0, match.elapsedTimeSinceStart);
        Assert.Null(MatchController.instance);
    }
}
