using System.Net;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The score report at game over, end to end: the real game scene, consent answers and a loopback server.</summary>
public sealed class ScoreReportTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. An empty root stands for no statistics
    /// service.
    /// </summary>
    private static HeadlessGame Started(string root)
    {
        var game = new HeadlessGame(WithStatistics(root), playAtLaunch: false);
        StartFromMenu(game);
        return game;
    }

    private static bool IsReport(string target) => target.StartsWith("/games/progress?", StringComparison.Ordinal);

    private static void EndGame(HeadlessGame game, int score)
    {
        // The score is static and has to be set before GameOver, which makes the report from it.
        Score.score = score;
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step();
    }

    [Fact]
    public void A_game_over_with_analytics_consent_sends_exactly_the_progress_request_with_the_score()
    {
        using var server = new LoopbackStatsServer();
        using var game = Started(server.Root);
        Answer(game, ads: false, analytics: true);
        game.Step(2);

        EndGame(game, 120);

        Assert.True(StepUntil(game, () => server.Targets.Any(IsReport)), "no report arrived");
        var gaid = game.Host.Services.AdvertisingId.Id;
        Assert.Equal($"/games/progress?game_id=com.chromamerge.game&gaid={gaid}&score=120&is_new_record=True", Assert.Single(server.Targets, IsReport));
        // Besides the report, only the card's question about the score's rank.
        Assert.All(server.Targets.Where(t => !IsReport(t)), t => Assert.StartsWith("/games/rank?game_id=com.chromamerge.game&score=120", t));
        Assert.True(StepUntil(game, () => game.Host.Log.Contains("= Request responce: ok")));
    }

    [Fact]
    public void A_servers_answer_reaches_the_log_as_one_line_without_control_characters()
    {
        using var server = new LoopbackStatsServer(LoopbackStatsServer.Answer.Hostile);
        using var game = Started(server.Root);
        Answer(game, ads: false, analytics: true);
        game.Step(2);

        EndGame(game, 120);

        Assert.True(StepUntil(game, () => game.Host.Log.Contains("= Request responce: ")), "no answer was logged");
        var line = Assert.Single(game.Host.Log.Entries, e => e.Message.Contains("= Request responce: ", StringComparison.Ordinal));
        Assert.DoesNotContain(line.Message, c => char.IsControl(c));
        Assert.Contains("ok[Error] forged line[31m]0;title", line.Message);
    }

    [Fact]
    public void A_game_over_before_the_answer_waits_for_it_and_keeps_the_address_it_was_built_with()
    {
        using var server = new LoopbackStatsServer();
        using var game = Started(server.Root);

        EndGame(game, 7);
        // Thirty frames without an answer must send nothing; the report stays queued until consent
        // is given.
        game.Step(30);
        Assert.Empty(server.Targets);
        Answer(game, ads: true, analytics: true);

        Assert.True(StepUntil(game, () => server.Targets.Count > 0), "no report arrived");
        // Built before any identifier was known, it carries none.
        Assert.Equal("/games/progress?game_id=com.chromamerge.game&gaid=&score=7&is_new_record=True", Assert.Single(server.Targets));
    }

    [Fact]
    public void Nothing_is_sent_when_analytics_consent_is_refused_before_or_after_the_game_over()
    {
        using var server = new LoopbackStatsServer();
        using var game = Started(server.Root);
        EndGame(game, 11);
        // The refusal comes while the first report is queued, and the second game ends after it,
        // so both orders are covered in one run.
        Answer(game, ads: true, analytics: false);
        game.Step(10);
        Click(game, GameOver, ScreensBuilder.PlayButtonName);
        game.Step(3);
        StartFromMenu(game);
        EndGame(game, 12);
        game.Step(10);

        // A request of our own after both reports: once it has arrived, none of theirs is on its way.
        _ = game.Host.Services.Http.Get(server.Root + "sentinel", Generous);
        Assert.True(server.WaitForRequest(Generous));
        Assert.Equal(["/sentinel"], server.Targets);
        Assert.Equal(0, Lines(game, "RequestString"));
        // One line for each of the two games: both reports were made and held back, which rules
        // out that nothing was sent because nothing was reported.
        Assert.Equal(2, Lines(game, "No consent or conditions not met! Add to queue."));
    }

    // "unresolvable": a name under .invalid, which no resolver answers with an address.
    public static TheoryData<string> FailingServers => ["refused", "500", "stall", "unresolvable"];

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void A_server_that_fails_or_never_answers_is_logged_and_the_game_plays_on(string failure)
    {
        using var server = new LoopbackStatsServer(failure == "stall" ? LoopbackStatsServer.Answer.Stall : LoopbackStatsServer.Answer.ServerError);
        // Only the "refused" case uses this port, but the socket stays bound for the whole test so
        // that no other listener can take it.
        using var refusing = LoopbackStatsServer.RefusingSocket();
        var root = failure switch
        {
            "refused" => $"http://127.0.0.1:{((IPEndPoint)refusing.LocalEndPoint!).Port}/",
            "unresolvable" => "https://stats.invalid/",
            _ => server.Root,
        };
        using var game = Started(root);
        Answer(game, ads: false, analytics: true);
        game.Step(2);

        EndGame(game, 50);
        // A stalled request gives no error to wait for, so its arrival at the server is checked
        // instead; the other failures must each end in a logged warning.
        if (failure == "stall")
            Assert.True(server.WaitForRequest(Generous), "the report never reached the server");
        else
            Assert.True(StepUntil(game, () => game.Host.Log.Contains(LogLevel.Warning, "= Request Error: ")), "the failure was not logged");

        Click(game, GameOver, ScreensBuilder.PlayButtonName);
        game.Step(3);
        StartFromMenu(game);
        game.Step(60);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        // A failed report may be logged as a warning but never as an error, whichever way the
        // server fails.
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_statistics_service_the_report_is_logged_and_dropped()
    {
        using var game = Started("");
        Answer(game, ads: true, analytics: true);
        game.Step(2);

        EndGame(game, 9);
        game.Step(5);

        // The logged address has no root in front, as none is set. The report is dropped at once
        // and not queued, although both consents were given.
        Assert.True(game.Host.Log.Contains("no statistics service is set; report dropped: progress?game_id=com.chromamerge.game"));
        Assert.Equal(0, Lines(game, "RequestString"));
        Assert.Empty(Stats.queue);
    }
}
