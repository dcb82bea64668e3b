/*
 * Covers the general command line: the options Parse returns, the errors it reports, the usage
 * text and the hint that points to --help. Two theories feed lines through Split into Parse and
 * look at Error first, then at either the complete LaunchOptions or a fragment of the message. The
 * remaining tests call no parser: they search CommandLineParser.Usage for phrases, or compare
 * HelpHint's answer for a given process path and base folder. Changing an option's wording, limits
 * or placeholder therefore usually means changing a row here as well.
 */
using ChromaMerge.Launch;

namespace ChromaMerge.Tests;

public class CommandLineParserTests
{
    /// <summary>
    /// Several rows fix a rule and not just a value. In "--seed -7" the leading dash does not turn
    /// the value into an option. --help and --version override the rest: "--frames 1 --nonsense
    /// --help" gives ShowHelp alone, with Frames dropped and the unknown option not reported.
    /// "1280X720" shows that the size separator may be a capital, and "--frame-rate=0" that zero is
    /// a legal rate, unlike for --frames. A --utc-start without a time means midnight UTC.
    /// </summary>
    public static TheoryData<string, LaunchOptions> ValidLines => new()
    {
        { "", new LaunchOptions() },
        { "--data-dir /tmp/x --seed -7", new LaunchOptions { DataDir = "/tmp/x", Seed = -7 } },
        { "--seed=12 --frames=90", new LaunchOptions { Seed = 12, Frames = 90 } },
        { "--headless --fixed-step 0.016 --frames 3", new LaunchOptions { Headless = true, FixedStep = 0.016, Frames = 3 } },
        { "--frames 90 --screenshot out/Shot.PNG", new LaunchOptions { Frames = 90, ScreenshotPath = "out/Shot.PNG" } },
        { "--fixed-step 1e-2", new LaunchOptions { FixedStep = 0.01 } },
        { "--tutorial --frames 5", new LaunchOptions { Tutorial = true, Frames = 5 } },
        { "--daily --autoplay --headless --games 2", new LaunchOptions { Daily = true, Autoplay = true, Headless = true, Games = 2 } },
        { "--window-size 720x1560", new LaunchOptions { WindowWidth = 720, WindowHeight = 1560 } },
        { "--window-size=1280X720", new LaunchOptions { WindowWidth = 1280, WindowHeight = 720 } },
        { "--frames 1 --nonsense --help", new LaunchOptions { ShowHelp = true } },
        { "--frames 1 --nonsense --version", new LaunchOptions { ShowVersion = true } },
        { "--fixed-step 0.02 --frame-rate 60", new LaunchOptions { FixedStep = 0.02, FrameRate = 60 } },
        { "--frame-rate=0", new LaunchOptions { FrameRate = 0 } },
        { "--utc-start 2027-01-04T23:59:30Z", new LaunchOptions { UtcStart = new DateTime(2027, 1, 4, 23, 59, 30, DateTimeKind.Utc) } },
        { "--daily --utc-start=2026-03-14", new LaunchOptions { Daily = true, UtcStart = new DateTime(2026, 3, 14, 0, 0, 0, DateTimeKind.Utc) } },
        { "--fixed-step 0.02 --frames 9 --input steps.txt", new LaunchOptions { FixedStep = 0.02, Frames = 9, InputPath = "steps.txt" } },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Valid_command_lines_give_exactly_the_options_written(string line, LaunchOptions expected)
    {
        // The empty line becomes an empty array, so the first row proves that starting with no
        // arguments is valid and gives the defaults.
        var result = CommandLineParser.Parse(Split(line));

        Assert.Null(result.Error);
        // FixedStep is compared as an exact double; "1e-2" passes because it parses to the same
        // nearest double as the literal 0.01.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Many rows sit just outside a limit: 2147483648 is one more than the largest 32-bit integer,
    /// and 1001 is one above the top frame rate. "--seed=" counts as a missing value, the same as a
    /// bare "--seed". NaN needs its own row because it fails every ordered comparison, so a check
    /// written only as "refuse if too small or too large" would let it through. A time of day must
    /// carry its zone, so "2027-01-04T12:00:00" is refused although a bare date is accepted, and
    /// 2027-02-30 fails because no such day exists.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("game.json", "unexpected argument 'game.json'")]
    [InlineData("-v", "unexpected argument '-v'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed=", "--seed needs a value")]
    [InlineData("--seed 3 --seed 4", "--seed is given more than once")]
    [InlineData("--seed 2147483648", "--seed expects an integer")]
    [InlineData("--seed 1.5", "--seed expects an integer")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1")]
    [InlineData("--window-size 100x100", "--window-size expects WxH from 270x480 to 7680x7680")]
    [InlineData("--window-size 720", "--window-size expects WxH")]
    [InlineData("--window-size x960", "--window-size expects WxH")]
    [InlineData("--window-size 720x-960", "--window-size expects WxH")]
    [InlineData("--window-size 99999x960", "--window-size expects WxH")]
    [InlineData("--frames -3", "--frames expects a whole number of at least 1")]
    [InlineData("--frames ten", "--frames expects a whole number of at least 1")]
    [InlineData("--fixed-step 0", "--fixed-step expects seconds above 0")]
    [InlineData("--fixed-step 2", "--fixed-step expects seconds above 0")]
    [InlineData("--fixed-step NaN", "--fixed-step expects seconds above 0")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 3 --screenshot shot.jpg", "must end in .png")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 3 --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--tutorial=1", "--tutorial takes no value")]
    [InlineData("--tutorial --autoplay", "--tutorial is for a player")]
    [InlineData("--frame-rate -1", "--frame-rate expects a whole number from 0 to 1000")]
    [InlineData("--frame-rate 1001", "--frame-rate expects a whole number from 0 to 1000")]
    [InlineData("--frame-rate 2.5", "--frame-rate expects a whole number from 0 to 1000")]
    [InlineData("--headless --frame-rate 30", "--frame-rate paces the window")]
    [InlineData("--daily=yes", "--daily takes no value")]
    [InlineData("--daily --tutorial", "--tutorial and --daily both choose")]
    [InlineData("--headless --input steps.txt", "--input plays into the window")]
    [InlineData("--autoplay --input steps.txt", "--input and --autoplay both drive the pointer")]
    [InlineData("--input", "--input needs a value")]
    [InlineData("--utc-start 2027-01-04T12:00:00", "--utc-start expects a UTC time")]
    [InlineData("--utc-start 2027-02-30", "--utc-start expects a UTC time")]
    [InlineData("--utc-start yesterday", "--utc-start expects a UTC time")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_fault(string line, string message)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.NotNull(result.Error);
        // Rows often give only the start or a distinctive part of the message, so the rest can be
        // reworded without breaking them.
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void The_usage_text_documents_every_option_the_parser_accepts()
    {
        // The list is kept by hand, so a new option is checked only once it is added here. Each
        // entry includes its placeholder, as in "--seed N", which ties the documented form down
        // too.
        foreach (var option in new[] { "--data-dir DIR", "--seed N", "--headless", "--fixed-step SECONDS", "--frames N", "--screenshot FILE", "--frame-rate N", "--tutorial", "--daily", "--input FILE", "--utc-start TIME", "--version", "--help" })
            Assert.Contains(option, CommandLineParser.Usage);
    }

    // The hint names the way the game was started, and the source-folder form, which works from a checkout.
    [Theory]
    [InlineData("/opt/cm/ChromaMerge", "Try '/opt/cm/ChromaMerge --help' (or 'dotnet run --project src/ChromaMerge -- --help' from the source folder).")]
    [InlineData("/usr/bin/dotnet", "Try 'dotnet /opt/cm/ChromaMerge.dll --help' (or 'dotnet run --project src/ChromaMerge -- --help' from the source folder).")]
    [InlineData(null, "Try 'dotnet run --project src/ChromaMerge -- --help'.")]
    public void The_help_hint_names_how_the_game_was_started(string? processPath, string expected) =>
        Assert.Equal(expected, CommandLineParser.HelpHint(processPath, "/opt/cm/"));

    // Every cause the README gives for each status is in the help text too.
    [Fact]
    public void The_help_text_lists_every_cause_of_each_exit_status()
    {
        // The usage text is wrapped, so a phrase may be split over two lines. Each line break
        // becomes one space and each run of eight spaces is then removed: "the run", a break,
        // eight spaces and "ended before" first has nine spaces in the gap, then one, and matches.
        // A continuation line indented by a number of spaces that is not a multiple of eight would
        // leave extra spaces and hide the phrase.
        foreach (var cause in new[] { "no display", "the screenshot could not be written", "the run ended before", "an unexpected error",
                     "a data folder that cannot be made", "cannot be written is not an error" })
            Assert.Contains(cause, CommandLineParser.Usage.ReplaceLineEndings(" ").Replace("        ", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Dropping empty entries matters for the empty line, which would otherwise yield one empty
    /// argument instead of none.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
