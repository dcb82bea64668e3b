using System.Globalization;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Tests.ConsentAnalytics;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Score reports of window runs, sent to a statistics service listening on loopback.</summary>
public class ScoreReportWindowTests
{
    /// <summary>Enough frames for the splash, the last move of the saved game, the continue offer and the game-over card.</summary>
    private const int ToTheCard = 1500;

    private static Dictionary<string, string?> Service(LoopbackStatsServer server) =>
        new() { [StatisticsServiceAddress.EnvironmentVariable] = server.Root };

    [SkippableFact]
    public void The_demo_player_reports_nothing_and_makes_no_install_id_on_a_folder_whose_consent_says_yes()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        using var server = new LoopbackStatsServer();
        var data = temp.Combine("data");
        LastMoveSave.Write(data, SceneDataLoader.Load(AppBuild.SceneData));
        File.WriteAllBytes(Path.Combine(data, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.All));

        var run = AppRun.Execute(VirtualDisplay.Wrap([AppBuild.DotNet, AppBuild.Dll, "--autoplay", "--seed", "1",
            "--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
            "--frames", ToTheCard.ToString(CultureInfo.InvariantCulture), "--data-dir", data]), temp.Path, Service(server));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.StandardError.Contains(NetworkStatsSender.DemoReportLine, StringComparison.Ordinal), run.ToString());
        Assert.Empty(server.Targets);
        Assert.False(new PreferenceStore(new DataFolder(data), new MemoryLogSink()).HasKey(StoredAdvertisingId.PreferenceKey), "the demo made an install id");
    }
}
