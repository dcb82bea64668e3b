/*
 * Runs the app headless with its demo player and checks what it prints. One test reads the whole
 * output of a three-game run and confirms that the data folder named in its environment was not
 * created; the other runs one seed twice and compares the game lines.
 */
using System.Text.RegularExpressions;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The demo player in a headless run of the app: it prints its games.</summary>
public partial class AutoplayCommandLineTests
{
    [Fact]
    public void A_headless_autoplay_run_prints_one_line_per_game_and_a_summary_and_keeps_away_from_the_players_data()
    {
        using var temp = new TempFolder();
        var players = temp.Combine("players-data");

        var run = AppRun.Execute([AppBuild.DotNet, AppBuild.Dll, "--headless", "--autoplay", "--games", "3", "--seed", "21"], temp.Path,
            new Dictionary<string, string?> { ["CHROMAMERGE_DATA_DIR"] = players });

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Three game lines and the summary; a trailing newline adds no fifth, as blank entries are
        // dropped.
        Assert.Equal(4, lines.Length);
        for (var i = 0; i < 3; i++)
            Assert.Matches(GameLine(), lines[i]);
        Assert.StartsWith("3 game(s), seed 21: score mean ", lines[3]);
        Assert.Contains(" moves/s", lines[3]);
        Assert.False(Directory.Exists(players), "The demo player's games wrote into the player's data folder.");
    }

    [Fact]
    public void The_same_seed_prints_the_same_games()
    {
        using var temp = new TempFolder();
        // Keeps only game lines, since the summary carries a moves/s speed that can differ between
        // equal runs.
        string[] Games() => AppRun.App(["--headless", "--autoplay", "--games", "2", "--seed", "8"], temp.Path, window: false)
            .StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("game ", StringComparison.Ordinal)).ToArray();

        var first = Games();

        // Without this count two empty results would compare equal and pass.
        Assert.Equal(2, first.Length);
        Assert.Equal(first, Games());
    }

    [GeneratedRegex(@"^game \d+: score \d+, moves [1-9]\d*, sets offered [1-9]\d*$")]
    private static partial Regex GameLine();
}
