/*
 * Checks the demo player's command line at two levels. The parser theories split a line into
 * arguments and call the parser in this process, while the run tests start the built app as a
 * child process and read its standard output. Those runs are headless, so they need no display and
 * are not skipped without one. The printed format of the game lines and the summary is therefore
 * part of what these tests hold fixed.
 */
using System.Text.RegularExpressions;
using ChromaMerge.Launch;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The demo player's options: parsed strictly, and a headless run that prints its games.</summary>
public partial class AutoplayCommandLineTests
{
    /// <summary>
    /// Expected values are whole records compared by value, so an option the line doesn't name must
    /// keep its default. The rows also cover both ways to give a value, "--games 3" and
    /// "--games=12", and options in either order.
    /// </summary>
    public static TheoryData<string, LaunchOptions> ValidLines => new()
    {
        { "--autoplay", new LaunchOptions { Autoplay = true } },
        { "--autoplay --games 3", new LaunchOptions { Autoplay = true, Games = 3 } },
        { "--games=12 --autoplay", new LaunchOptions { Autoplay = true, Games = 12 } },
        { "--headless --autoplay --games 5 --seed 9", new LaunchOptions { Headless = true, Autoplay = true, Games = 5, Seed = 9 } },
        { "--headless --autoplay --fixed-step 0.05", new LaunchOptions { Headless = true, Autoplay = true, FixedStep = 0.05 } },
        { "--autoplay --frames 600 --screenshot demo.png", new LaunchOptions { Autoplay = true, Frames = 600, ScreenshotPath = "demo.png" } },
        { "--headless --autoplay --extras --seed 4", new LaunchOptions { Headless = true, Autoplay = true, Extras = true, Seed = 4 } },
        { "--extras --autoplay", new LaunchOptions { Autoplay = true, Extras = true } },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Autoplay_lines_give_exactly_the_options_written(string line, LaunchOptions expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Each message is matched as a part of the error, so the parser may add text around it.
    /// 99999999999 is above the int limit of 2147483647 and must get the same message as 0, not an
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--autoplay --autoplay", "--autoplay is given more than once")]
    [InlineData("--games 3", "--games counts the demo player's games; it needs --autoplay")]
    [InlineData("--autoplay --games", "--games needs a value")]
    [InlineData("--autoplay --games 0", "--games expects a whole number of at least 1")]
    [InlineData("--autoplay --games -2", "--games expects a whole number of at least 1")]
    [InlineData("--autoplay --games 2.5", "--games expects a whole number of at least 1")]
    [InlineData("--autoplay --games 99999999999", "--games expects a whole number of at least 1")]
    [InlineData("--autoplay --games 3 --games 4", "--games is given more than once")]
    [InlineData("--headless --autoplay --frames 100", "--frames cannot be used with --headless --autoplay")]
    [InlineData("--extras", "--extras is what the demo player does besides placing shapes; it needs --autoplay")]
    [InlineData("--autoplay --extras=often", "--extras takes no value")]
    public void Bad_autoplay_lines_are_refused_with_a_message_naming_the_fault(string line, string message)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.NotNull(result.Error);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void The_usage_text_documents_the_autoplay_options()
    {
        Assert.Contains("--autoplay", CommandLineParser.Usage);
        Assert.Contains("--games N", CommandLineParser.Usage);
        Assert.Contains("--extras", CommandLineParser.Usage);
    }

    [Fact]
    public void A_headless_autoplay_run_prints_one_line_per_game_and_a_summary_and_keeps_away_from_the_players_data()
    {
        using var temp = new TempFolder();
        var players = temp.Combine("players-data");

        // Execute first removes this variable from the child's environment and then applies the
        // dictionary, so the path set here does reach the app.
        var run = AppRun.Execute([AppBuild.DotNet, AppBuild.Dll, "--headless", "--autoplay", "--games", "3", "--seed", "21"], temp.Path,
            new Dictionary<string, string?> { ["CHROMAMERGE_DATA_DIR"] = players });

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Three games and one summary make four lines; anything else printed to standard output
        // fails here.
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
        // Only lines starting with "game " are kept, which drops the summary ("2 game(s), ...")
        // and its moves/s figure from the comparison.
        string[] Games() => AppRun.App(["--headless", "--autoplay", "--games", "2", "--seed", "8"], temp.Path, window: false)
            .StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("game ", StringComparison.Ordinal)).ToArray();

        var first = Games();

        // The exit code isn't checked here, so without this count two runs that printed nothing
        // would compare as equal.
        Assert.Equal(2, first.Length);
        Assert.Equal(first, Games());
    }

    /// <summary>
    /// A score of 0 passes, but a game without a move or an offered set does not.
    /// </summary>
    [GeneratedRegex(@"^game \d+: score \d+, moves [1-9]\d*, sets offered [1-9]\d*$")]
    private static partial Regex GameLine();

    /// <summary>
    /// Splits at spaces only, without quoting, so a test line can't hold an argument that contains
    /// a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
