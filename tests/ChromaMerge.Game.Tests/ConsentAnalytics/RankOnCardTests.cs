using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The rank line of the game-over card against the real statistics service on a loopback port.</summary>
public sealed class RankOnCardTests : IAsyncLifetime
{
    private readonly LoopbackStatsService _stats = new("rank", "rank-tests-salt-0123456789");

    private string Root => _stats.Root;

    public Task InitializeAsync() => _stats.StartAsync();

    public async Task DisposeAsync() => await _stats.DisposeAsync();

    private async Task SeedAsync(int players)
    {
        await Parallel.ForAsync(1, players + 1, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            async (i, _) => await _stats.ReportAsync($"00000000-0000-4000-8000-{i:D12}", score: i));

        await _stats.FlushAsync();
    }

    private static GameOverRank Rank => GameOver.GetComponentInChildren<GameOverRank>() ?? throw new InvalidOperationException("No rank line on the card.");

    private static HeadlessGame EndedGame(string root, bool? analytics, int score)
    {
        var game = new HeadlessGame(WithStatistics(root), playAtLaunch: false);
        StartFromMenu(game);
        if (analytics is { } yes)
            Answer(game, ads: false, analytics: yes);
        game.Step(2);
        Score.score = score;
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step();
        return game;
    }

    [Fact]
    public async Task With_consent_the_card_shows_the_share_of_players_the_score_beats()
    {
        // 504 of 1000 below, or of 1001 once the player's own report is in: 50 % either way.
        await SeedAsync(1000);
        using var game = EndedGame(Root, analytics: true, score: 505);

        Assert.True(StepUntil(game, () => Rank.badge!.ActiveSelf), "no rank shown");

        Assert.Equal("Better than 50 % of players", Rank.label!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public async Task Without_a_yes_to_statistics_the_card_asks_nothing_and_shows_no_rank(bool? analytics)
    {
        await SeedAsync(10);
        using var game = EndedGame(Root, analytics, score: 5);
        game.Step(120);

        Assert.False(Rank.badge!.ActiveSelf);
        Assert.Equal("", Rank.label!.Value);
        Assert.Equal(0, Rank.asked);
    }

    [Fact]
    public void A_service_with_no_scores_yet_shows_no_rank()
    {
        using var game = EndedGame(Root, analytics: true, score: 5);

        Assert.True(StepUntil(game, () => Rank.asked == 1 && !Rank.IsAsking), "the rank question never ended");
        game.Step(10);

        Assert.False(Rank.badge!.ActiveSelf);
    }

    [Fact]
    public void A_service_that_does_not_answer_within_two_seconds_leaves_the_card_without_a_rank_and_the_game_running()
    {
        using var stalled = new LoopbackStatsServer(LoopbackStatsServer.Answer.Stall);
        using var game = EndedGame(stalled.Root, analytics: true, score: 5);

        Assert.True(StepUntil(game, () => Lines(game, "no rank from the statistics service") > 0), "the rank question never ended");

        Assert.False(Rank.badge!.ActiveSelf);
        Assert.True(GameOver.ActiveSelf);
    }

    [Theory]
    [InlineData("{\"total\":100,\"percent\":50}", "Better than 50 % of players")]
    [InlineData("{\"total\":3,\"percent\":66.7}", "Better than 66 % of players")]
    [InlineData("{\"total\":1,\"percent\":100}", "Better than 100 % of players")]
    [InlineData("{\"total\":0,\"percent\":null}", null)]
    [InlineData("{\"total\":9,\"percent\":0}", null)]
    [InlineData("{\"total\":300,\"percent\":0.3}", null)]
    [InlineData("{\"total\":5}", null)]
    [InlineData("{\"total\":5,\"percent\":\"50\"}", null)]
    [InlineData("{\"total\":5,\"percent\":150}", null)]
    [InlineData("{\"total\":5,\"percent\":-1}", null)]
    [InlineData("[1,2]", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void The_line_is_made_only_from_a_sound_answer(string answer, string? line) => Assert.Equal(line, GameOverRank.LineFor(answer));
}
