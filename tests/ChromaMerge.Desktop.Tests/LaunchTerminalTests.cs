using ChromaMerge.Game.Platform;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// What a launch to the menu tells the terminal: warnings and errors, and at Info only what a player is to know
/// (no sound, the splash gone, why the run stopped). The plug-ins' and services' own chatter is for the log at Debug.
/// </summary>
public class LaunchTerminalTests
{
    private static readonly string[] PlayersLines =
    [
        "[Info] No audio device opened; the game plays silently.",
        "[Info] Splash screen closed.",
    ];

    [SkippableTheory]
    [InlineData(false, null)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_launch_to_the_menu_prints_only_warnings_errors_and_the_players_own_lines(bool answered, bool? yes)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        // Answered, the ads and (with a yes) the statistics start at launch, each with its own lines.
        if (answered)
            File.WriteAllBytes(Path.Combine(data, ConsentStore.FileName), ConsentStore.Format(yes == true ? ConsentAnswers.All : ConsentAnswers.None));

        var run = AppRun.App(["--frames", "400", "--data-dir", data], temp.Path, window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = (run.StandardOutput + run.StandardError).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("[Info] Splash screen closed.", lines);
        Assert.All(lines, line => Assert.True(
            line.StartsWith("[Warning] ", StringComparison.Ordinal) || line.StartsWith("[Error] ", StringComparison.Ordinal)
            || PlayersLines.Contains(line) || line.StartsWith("[Info] Stopped after ", StringComparison.Ordinal),
            $"the terminal shows '{line}'\n{run}"));
    }
}
