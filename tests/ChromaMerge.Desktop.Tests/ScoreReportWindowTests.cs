using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Tests.ConsentAnalytics;
using ChromaMerge.Launch;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Score reports of window runs, sent to a statistics service listening on loopback.</summary>
public class ScoreReportWindowTests
{
    private static Dictionary<string, string?> Service(LoopbackStatsServer server) =>
        new() { [StatisticsServiceAddress.EnvironmentVariable] = server.Root };

    [SkippableFact]
    public void A_report_still_on_its_way_when_the_game_quits_is_given_the_time_to_arrive()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to drag and click (apt-get install xdotool).");
        using var temp = new TempFolder();
        // Slow to answer: the quit comes between the report's arrival and its answer.
        using var server = new LoopbackStatsServer(answerDelay: TimeSpan.FromSeconds(1.2));
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var folder = temp.Combine("data");
        var (from, to, _) = LastMoveSave.Write(folder, data);
        File.WriteAllBytes(Path.Combine(folder, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.All));
        var places = new ScreenPlaces(data, 540, 960);
        var picture = new BoardPicture(data, 540, 960);
        var start = picture.WorldToPicture(from);
        var drop = picture.WorldToPicture(to - new Vector3(0f, Tetrimo.LiftAboveFinger, 0f));
        var card = places.At("offer.card", 0.06f, 0.5f);
        var tint = places.Tint("offer.card");
        var hex = ((int)MathF.Round(tint.R * 255f) << 16 | (int)MathF.Round(tint.G * 255f) << 8 | (int)MathF.Round(tint.B * 255f))
            .ToString("X6", CultureInfo.InvariantCulture);

        // No thanks opens the game-over card, which sends the report; the quit follows as soon as it is out.
        var script = $"""
            "$dotnet" "$helper" wait-drawn "$win" {ScriptText.Point(start)} || exit 91
            sleep 0.5
            {MouseScript.Drag(start, drop)}
            "$dotnet" "$helper" wait-colour "$win" {ScriptText.Point(card)} {hex} 14 || exit 92
            sleep 0.5
            {MouseScript.Click(places.At("offer.decline"))}
            sleep 0.5
            kill -TERM "$pid"
            """;
        var run = ClickingRun.Execute(temp, temp.Combine("shot.png"), frames: 60 * 120, clicks: [], after: script,
            environment: Service(server), consentAnswered: false);

        Assert.Contains(server.Targets, t => t.StartsWith("/games/progress?", StringComparison.Ordinal) && t.Contains("&score=", StringComparison.Ordinal));
        // The report, and the card's question about its rank when that is still out too.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(run.StandardError, @"Waiting up to 2 s for [12] request\(s\) still on their way"), run.ToString());
        Assert.True(run.StandardError.Contains(GameLauncher.RequestsFinishedLine, StringComparison.Ordinal), run.ToString());
    }

    [SkippableFact]
    public void The_demo_player_reports_nothing_and_makes_no_install_id_on_a_folder_whose_consent_says_yes()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        using var server = new LoopbackStatsServer();
        var data = temp.Combine("data");
        LastMoveSave.Write(data, SceneDataLoader.Load(AppBuild.SceneData));
        File.WriteAllBytes(Path.Combine(data, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.All));

        // The demo leaves the player's saved game alone and plays games of its own: the first one's game-over card
        // comes before the second game, whose end stops the run.
        var run = AppRun.Execute(VirtualDisplay.Wrap([AppBuild.DotNet, AppBuild.Dll, "--autoplay", "--seed", "1",
            "--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
            "--games", "2", "--frames", AutoplayFlow.FrameBackstop.ToString(CultureInfo.InvariantCulture), "--data-dir", data]), temp.Path, Service(server));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.StandardError.Contains(NetworkStatsSender.DemoReportLine, StringComparison.Ordinal), run.ToString());
        Assert.Empty(server.Targets);
        Assert.False(new PreferenceStore(new DataFolder(data), new MemoryLogSink()).HasKey(StoredAdvertisingId.PreferenceKey), "the demo made an install id");
    }
}
