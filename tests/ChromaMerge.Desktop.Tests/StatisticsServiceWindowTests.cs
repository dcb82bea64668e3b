extern alias StatsService;
using System.Globalization;
using System.Text.Json;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Platform;
using Microsoft.Data.Sqlite;
using StatsService::ChromaMerge.Stats;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The whole road of a score: the game in a window, a player who said yes to statistics, the real statistics
/// service on a loopback port. The player makes the last move of a saved game with the real mouse.
/// </summary>
public class StatisticsServiceWindowTests
{
    [SkippableFact]
    public async Task A_consenting_players_last_game_is_stored_by_the_service_and_the_card_shows_its_rank()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        using var temp = new TempFolder();
        await using var service = new Game.Tests.ConsentAnalytics.LoopbackStatsService("window", "window-test-salt-0123456789");
        await service.StartAsync();
        var root = service.Root;
        // Other players' games, so the rank has something to compare with.
        for (var i = 0; i < 20; i++)
            await service.ReportAsync($"00000000-0000-4000-8000-{i:D12}", score: i);

        const int finalScore = 10;
        var window = new LastMoveWindow(temp, finalScore);
        var folder = window.DataFolder;
        File.WriteAllBytes(Path.Combine(folder, ConsentStore.FileName), ConsentStore.Format(new ConsentAnswers(Ads: false, Analytics: true)));
        // No interstitial over the card: the picture must show the card itself.
        ClickingRun.SwitchAdsOff(folder);

        var script = window.ToGameOverCard() + "\nsleep 2.5";
        var shot = temp.Combine("shot.png");
        var run = ClickingRun.Execute(temp, shot, frames: 1500, clicks: [], after: script, consentAnswered: false,
            environment: new Dictionary<string, string?> { [Game.ConsentAnalytics.StatisticsServiceAddress.EnvironmentVariable] = root });

        Assert.True(run.ExitCode == 0, run.ToString());
        await service.FlushAsync();
        var gaid = new PreferenceStore(new DataFolder(folder), new MemoryLogSink()).GetString(StoredAdvertisingId.PreferenceKey);
        Assert.False(string.IsNullOrEmpty(gaid));
        var (score, hashed) = await TheGamesRowAsync(service.Database);
        Assert.Equal(new InstallIdHasher(service.Salt).Hash(gaid), hashed);
        Assert.Equal(finalScore, score);
        // 10 of the 20 seeded scores are below; the player's own report may or may not be counted yet.
        string[] lines = [Line(50), Line(47)];
        Assert.True(lines.Any(l => run.StandardError.Contains("Game over: rank shown: " + l, StringComparison.Ordinal)), run.ToString());
        Assert.True(RankBandIsShown(PngImage.Load(shot)), "no rank caption along the foot of the board picture");
    }

    /// <summary>The one row that is not a seeded player's: its score and stored install-id hash.</summary>
    private static async Task<(long Score, string Hash)> TheGamesRowAsync(string database)
    {
        await using var connection = new SqliteConnection($"Data Source={database};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT score, player_hash FROM reports ORDER BY id DESC LIMIT 1";
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync(), "no report stored");
        return (reader.GetInt64(0), reader.GetString(1));
    }

    // The caption sits along the foot of the board picture on the card: a dark band with gold letters.
    private static bool RankBandIsShown(PngImage png)
    {
        int dark = 0, gold = 0, all = 0;
        for (var y = 626; y <= 652; y++)
        {
            for (var x = 140; x <= 400; x++)
            {
                var p = png[x, y];
                all++;
                if (Math.Max(p.R, Math.Max(p.G, p.B)) < 70)
                    dark++;
                if (p.R > 190 && p.G > 140 && p.B < 130)
                    gold++;
            }
        }

        return dark > all / 3 && gold > 60;
    }

    private static string Line(int percent) => string.Format(CultureInfo.InvariantCulture, Game.Screens.GameOverRank.Format, percent);
}
