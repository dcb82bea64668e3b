/*
 * Tests the erasing of statistics, by the dialog's delete button and by a refusal after a yes,
 * against a real service on the loopback or a port that refuses connections. InitializeAsync
 * starts the service before the test body runs, and Launch then stores the earlier answers and
 * starts the game over a folder inside the service's own. Reports are posted straight to the
 * service under chosen ids, so StoredScoresAsync can tell how many a delete removed. Deletes
 * travel over real HTTP, so their outcome is awaited with StepUntil.
 */
using System.Net;
using System.Text.Json;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>"Delete my statistics" in Settings → Privacy against the real statistics service on a loopback port.</summary>
public sealed class DeleteStatisticsTests : IAsyncLifetime
{
    private const string OtherPlayer = "00000000-0000-4000-8000-000000000077";

    private readonly LoopbackStatsService _stats = new("delete", "delete-tests-salt-0123456789");

    private string Root => _stats.Root;

    /// <summary>
    /// Lies inside the service's folder, so disposing the service deletes the game's files too.
    /// </summary>
    private string GameFolder => Path.Combine(_stats.Folder, "game");

    public async Task InitializeAsync()
    {
        await _stats.StartAsync();
        Directory.CreateDirectory(GameFolder);
    }

    public async Task DisposeAsync() => await _stats.DisposeAsync();

    /// <summary>
    /// The answers are saved before the game is built, because it reads them as it starts. With
    /// null nothing is written and the dialog asks for the first time; an empty root stands for no
    /// statistics service.
    /// </summary>
    private HeadlessGame Launch(string root, ConsentAnswers? stored)
    {
        if (stored is { } answers)
            new ConsentStore(new DataFolder(GameFolder), new MemoryLogSink()).Save(answers);
        return new HeadlessGame(WithStatistics(root), playAtLaunch: false, beforeLoad: host => ConsentDialog.Install(host.World), dataFolder: GameFolder);
    }

    private static ConsentDialog Dialog(HeadlessGame game) =>
        game.World.FindComponent<ConsentDialog>(includeInactive: true) ?? throw new InvalidOperationException("No consent dialog.");

    private Task ReportAsync(string gaid, int score) => _stats.ReportAsync(gaid, score);

    /// <summary>
    /// Flushes first, as a report is accepted before it is written and the total could lag behind.
    /// The total counts the scores of all players: two of this install's and one of another's give
    /// 3.
    /// </summary>
    private async Task<long> StoredScoresAsync()
    {
        await _stats.FlushAsync();
        var answer = await _stats.Client.GetStringAsync("games/rank?game_id=com.chromamerge.game&score=0");
        return JsonDocument.Parse(answer).RootElement.GetProperty("total").GetInt64();
    }

    /// <summary>
    /// Needs a stored answer: without one the first dialog lies over the menu and takes the press
    /// meant for Settings.
    /// </summary>
    private static void OpenPrivacyFromSettings(HeadlessGame game)
    {
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);
        Click(game, Menu, ScreensBuilder.PrivacyButtonName);
        Assert.True(Dialog(game).IsShowing);
    }

    [Fact]
    public async Task Delete_my_statistics_removes_this_installs_reports_and_no_one_elses()
    {
        using var game = Launch(Root, new ConsentAnswers(Ads: false, Analytics: true));
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        var mine = game.Host.Services.AdvertisingId.Id!;
        await ReportAsync(mine, 10);
        await ReportAsync(mine, 20);
        await ReportAsync(OtherPlayer, 30);
        Assert.Equal(3, await StoredScoresAsync());

        OpenPrivacyFromSettings(game);
        Assert.False(Dialog(game).Object.FindChild("Footnote")!.ActiveSelf);
        Click(game, ButtonOn(Dialog(game).Object, ConsentDialog.DeleteStatisticsButtonName));
        Assert.Equal(ConsentDialog.DeletingText, Dialog(game).DeleteStatisticsLine);

        Assert.True(StepUntil(game, () => !Dialog(game).IsDeletingStatistics), "the delete never ended");
        Assert.Equal(ConsentDialog.DeletedText, Dialog(game).DeleteStatisticsLine);
        // Of the 3 reports, the 2 under this install's id are gone and the other player's 1
        // remains.
        Assert.Equal(1, await StoredScoresAsync());
    }

    /// <summary>
    /// No StepUntil is needed: without an id there is no request to wait for, and the line is set
    /// by the click itself. Asking for a delete must not create an id either.
    /// </summary>
    [Fact]
    public async Task After_a_no_to_statistics_the_dropped_install_id_leaves_nothing_to_delete_and_none_is_made()
    {
        using var game = Launch(Root, new ConsentAnswers(Ads: true, Analytics: false));
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        await ReportAsync(OtherPlayer, 30);

        OpenPrivacyFromSettings(game);
        Click(game, ButtonOn(Dialog(game).Object, ConsentDialog.DeleteStatisticsButtonName));

        Assert.Equal(ConsentDialog.NothingLinkedText, Dialog(game).DeleteStatisticsLine);
        Assert.False(Dialog(game).IsDeletingStatistics);
        Assert.False(game.Host.Services.AdvertisingId.Exists);
        Assert.Equal(1, await StoredScoresAsync());
    }

    /// <summary>
    /// A no after a yes: the reports sent under the install id are deleted before the id goes, and a delete that
    /// fails is logged while the id goes all the same. The log never holds more of the id than its start.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_no_to_statistics_after_a_yes_asks_the_service_to_delete_the_reports_before_the_id_is_dropped(bool reachable)
    {
        using var refusing = LoopbackStatsServer.RefusingSocket();
        var root = reachable ? Root : $"http://127.0.0.1:{((IPEndPoint)refusing.LocalEndPoint!).Port}/";
        using var game = Launch(root, new ConsentAnswers(Ads: false, Analytics: true));
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        // Must be read before the refusal, which drops the id.
        var mine = game.Host.Services.AdvertisingId.Id!;
        // These reports go to the real service in both rows; when unreachable, it is the game's
        // own address that leads nowhere, so the 3 remain countable.
        await ReportAsync(mine, 10);
        await ReportAsync(mine, 20);
        await ReportAsync(OtherPlayer, 30);

        OpenPrivacyFromSettings(game);
        Click(game, ButtonOn(Dialog(game).Object, ConsentDialog.RefuseAllButtonName));

        // The id is dropped with the click, without waiting for the outcome of the delete, which
        // is checked below and may come later.
        Assert.False(game.Host.Services.AdvertisingId.Exists, "the refusal kept the install id");
        Assert.True(game.Host.Log.Contains(LogLevel.Info, NetworkStatsSender.RefusalDeleteLine), "no delete was sent at the refusal");
        var outcome = reachable ? NetworkStatsSender.RefusalDeletedLine : NetworkStatsSender.RefusalDeleteFailedLine;
        Assert.True(StepUntil(game, () => game.Host.Log.Contains(outcome)), "the delete's outcome was never logged");
        Assert.True(game.Host.Log.Contains(reachable ? LogLevel.Info : LogLevel.Warning, outcome));
        Assert.False(game.Host.Services.AdvertisingId.Exists, "a failed delete brought the install id back");
        // Reachable: 3 less this install's 2 leaves 1. Unreachable: all 3 stay.
        Assert.Equal(reachable ? 1 : 3, await StoredScoresAsync());
        Assert.Contains(game.Host.Log.Entries, e => e.Message.Contains("gaid=" + StoredAdvertisingId.Redact(mine), StringComparison.Ordinal));
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Message.Contains(mine, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no stored answer the footnote is shown and the delete button hidden, the reverse of the
    /// dialog opened from Settings.
    /// </summary>
    [Fact]
    public void The_first_time_the_dialog_asks_it_shows_its_footnote_and_no_delete()
    {
        using var game = Launch(Root, stored: null);

        Assert.True(Dialog(game).IsShowing);
        Assert.True(Dialog(game).Object.FindChild("Footnote")!.ActiveSelf);
        Assert.False(Dialog(game).Object.FindChild(ConsentDialog.DeleteStatisticsButtonName)!.ActiveSelf);
    }

    /// <summary>
    /// A refused connection must end the deleting state, or StepUntil would run to its limit; the
    /// dialog stays open to show the failure.
    /// </summary>
    [Fact]
    public void A_service_that_cannot_be_reached_is_reported_in_the_line_and_the_game_goes_on()
    {
        using var refusing = LoopbackStatsServer.RefusingSocket();
        var port = ((IPEndPoint)refusing.LocalEndPoint!).Port;
        using var game = Launch($"http://127.0.0.1:{port}/", ConsentAnswers.All);
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));

        OpenPrivacyFromSettings(game);
        Click(game, ButtonOn(Dialog(game).Object, ConsentDialog.DeleteStatisticsButtonName));

        Assert.True(StepUntil(game, () => !Dialog(game).IsDeletingStatistics), "the delete never ended");
        Assert.Equal(ConsentDialog.DeleteFailedText, Dialog(game).DeleteStatisticsLine);
        Assert.True(Dialog(game).IsShowing);
    }

    /// <summary>
    /// The line is checked right after the click, since without a service address no request has to
    /// finish first.
    /// </summary>
    [Fact]
    public void Without_a_statistics_service_the_line_says_nothing_is_sent()
    {
        using var game = Launch("", ConsentAnswers.All);
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));

        OpenPrivacyFromSettings(game);
        Click(game, ButtonOn(Dialog(game).Object, ConsentDialog.DeleteStatisticsButtonName));

        Assert.Equal(ConsentDialog.NothingSentText, Dialog(game).DeleteStatisticsLine);
    }
}
