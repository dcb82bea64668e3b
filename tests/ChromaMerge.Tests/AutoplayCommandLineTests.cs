/*
 * Pins down how CommandLineParser.Parse treats the demo player's switches, through one table of
 * lines it must accept and one of lines it must refuse. Both theories cut a line into arguments
 * with Split and parse it. An accepted line must leave Error null and match a complete
 * LaunchOptions, while a refused one must carry the expected wording in Error. The last test reads
 * only the static usage text, and no state passes between tests.
 */
using ChromaMerge.Launch;

namespace ChromaMerge.Tests;

/// <summary>The demo player's options, parsed strictly.</summary>
public class AutoplayCommandLineTests
{
    /// <summary>
    /// The rows vary order and form as well as content: --games may come before --autoplay, and its
    /// value may follow a space or an equals sign, so "--games=12 --autoplay" gives Games = 12.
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
        { "--autoplay --share --games 2", new LaunchOptions { Autoplay = true, Share = true, Games = 2 } },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Autoplay_lines_give_exactly_the_options_written(string line, LaunchOptions expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.Null(result.Error);
        // Comparing the whole object also catches side effects: an option the line leaves out must
        // still hold its default.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Zero, negative, fractional and too-large counts share one message; 99999999999 does not fit
    /// in 32 bits and must be refused, not wrapped or thrown.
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
    [InlineData("--share", "--share is what the demo player does at each game over; it needs --autoplay")]
    [InlineData("--headless --autoplay --share", "--share opens the share dialog, which needs a window; it cannot be used with --headless")]
    [InlineData("--autoplay --share=yes", "--share takes no value")]
    public void Bad_autoplay_lines_are_refused_with_a_message_naming_the_fault(string line, string message)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.NotNull(result.Error);
        // A case-sensitive substring match, so the parser may put other text around the message.
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void The_usage_text_documents_the_autoplay_options()
    {
        Assert.Contains("--autoplay", CommandLineParser.Usage);
        Assert.Contains("--games N", CommandLineParser.Usage);
        Assert.Contains("--extras", CommandLineParser.Usage);
        Assert.Contains("--share", CommandLineParser.Usage);
    }

    /// <summary>
    /// Cuts at spaces only, with no quoting, so a row cannot hold a value containing a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
