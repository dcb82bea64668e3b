/*
 * Turns the argument list into launch options or a one-line refusal, without touching files or the
 * console. Parse answers help and version first, then walks the arguments once and hands each name
 * that takes a value to Apply, which checks the value and swaps the options for a changed copy.
 * Rules between options are tested after the walk, so the order of arguments does not matter to
 * them. The first refusal found ends the parse through Fail. Nothing is kept between calls.
 */
using System.Globalization;
using ChromaMerge.Engine.Raylib.Hosting;

namespace ChromaMerge.Launch;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after '='
/// (<c>--frames 90</c>, <c>--frames=90</c>); each may be given once. Anything unknown or out of range is
/// refused with a message naming the option, never silently ignored.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// In seconds, and itself allowed: 1 passes, 1.5 is refused.
    /// </summary>
    public const double MaxFixedStep = 1.0;

    /// <summary>
    /// The lower limits are taken from the window host, so the parser and the host cannot drift
    /// apart.
    /// </summary>
    public const int MinWindowWidth = RaylibHost.MinWindowWidth;
    public const int MinWindowHeight = RaylibHost.MinWindowHeight;
    public const int MaxWindowSide = 7680;
    public const int MaxFrameRate = 1000;

    /// <summary>
    /// No interpolation here: the limits and defaults are plain text and must be edited by hand
    /// when a constant or an option changes.
    /// </summary>
    public const string Usage =
        """
        Chroma Merge: a block-puzzle game.

        Usage: ChromaMerge [options]                  (the built program)
               dotnet run -c Release --project src/ChromaMerge -- [options]   (from the source folder)

        Options:
          --data-dir DIR         Keep preferences and the saved game in DIR (created if missing).
                                 Default: $CHROMAMERGE_DATA_DIR, else the desktop's place:
                                 $XDG_DATA_HOME/chroma-merge (~/.local/share/chroma-merge) on
                                 Linux, %LOCALAPPDATA%\ChromaMerge on Windows, ~/Library/
                                 Application Support/ChromaMerge on macOS.
          --seed N               Seed the game's random numbers with the integer N, for repeatable runs.
          --headless             Run without a window: no drawing, no sound, no pointer.
          --fixed-step SECONDS   Move the clock SECONDS (0 < SECONDS <= 1) every frame instead of
                                 following real time; headless runs then go as fast as they can.
          --frames N             Quit after N frames (N >= 1).
          --window-size WxH      Open the window W by H pixels (from 270x480 to 7680x7680; default 540x960).
          --frame-rate N         Hold the window at N frames per second (1 to 1000; 0 draws as fast as
                                 frames go). Default: 60; with --fixed-step as fast as frames go, since
                                 the clock does not follow real time then.
          --screenshot FILE      After the last frame, save the window as a PNG file (FILE ends in .png;
                                 needs --frames, not available with --headless).
          --autoplay             Let the demo player play: it drags the shapes with the pointer as a
                                 person does and presses Play after each game over. Its games keep
                                 their data in a temporary folder unless --data-dir is given.
          --games N              With --autoplay: quit after N finished games (N >= 1). With --headless
                                 the games run as fast as the machine allows, printing one line per
                                 game (score, moves, sets offered) and a summary; without --games they
                                 go on until Ctrl+C.
          --extras               With --autoplay: the demo player also sets bombs off, takes moves back
                                 with Undo and sometimes takes the continue offer, watching their videos
                                 to the end; its choices follow --seed.
          --share                With --autoplay in a window: the demo player also presses Share at each
                                 game over, looks at the share dialog and closes it (the picture goes
                                 to the data folder, the link to the clipboard).
          --tutorial             Start the interactive tutorial once the game has launched, as the help
                                 screen's Interactive tutorial does; a normal game follows it.
          --daily                Go straight into today's daily challenge (the same shapes for every
                                 player on a UTC day); with --autoplay the demo player plays it.
          --input FILE           Play the presses and keys listed in FILE at the frames it gives, instead
                                 of the mouse and keyboard (one a line: FRAME click|press|move|release X Y,
                                 window pixels from the top left, FRAME key NAME, or FRAME shot FILE
                                 for a PNG of that frame); for repeatable
                                 window runs, with --fixed-step exactly so. Not with --headless or --autoplay.
          --utc-start TIME       Start the game's calendar at TIME (UTC, as 2027-01-04T12:00:00Z) instead of
                                 the machine's time; it runs on from there. The daily challenge, the
                                 records and the streak then follow that calendar. For repeatable runs.
          --version              Print the game's name and version and exit.
          -h, --help             Show this text and exit.

        Exit status: 0 when the game ends normally (the window closed, the frame limit reached);
        1 when it cannot run (no display, the screenshot could not be written, the run ended before
        the screenshot's frame, an unexpected error);
        2 for a bad command line (an --input file that cannot be played included), a data folder that
        cannot be made or is not a folder, or a bad scene data file. A data folder that exists but cannot be written is not an error: the game runs and
        says in its window that nothing can be saved.

        """;

    /// <summary>
    /// Starting point of each parse and the options of each refusal. It can be shared because
    /// changes go through "with", which makes a copy.
    /// </summary>
    private static readonly LaunchOptions Empty = new();

    /// <summary>
    /// The line after a command-line error: how to ask for help the way this process was started (the built
    /// program, or <c>dotnet</c> with the app's assembly), and the <c>dotnet run</c> form for a source folder.
    /// </summary>
    public static string HelpHint(string? processPath, string baseDirectory)
    {
        const string fromSource = "dotnet run --project src/ChromaMerge -- --help";
        // A null path becomes an empty name, which leaves only the source-folder hint. Dropping
        // the extension lets "dotnet" and "dotnet.exe" both match below.
        var program = Path.GetFileNameWithoutExtension(processPath ?? "");
        if (program.Length == 0)
            return $"Try '{fromSource}'.";
        // Under dotnet the process path names the runtime's program, not the game, so the hint has
        // to name the assembly: a base directory of /opt/game gives "dotnet
        // /opt/game/ChromaMerge.dll --help".
        var started = string.Equals(program, "dotnet", StringComparison.OrdinalIgnoreCase)
            ? $"dotnet {Path.Combine(baseDirectory, "ChromaMerge.dll")} --help"
            : $"{processPath} --help";
        return $"Try '{started}' (or '{fromSource}' from the source folder).";
    }

    /// <summary>
    /// A bad command line comes back as a result with Error set, not as an exception; an empty list
    /// is valid and gives the default options.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The whole line is searched before anything is checked, so "--frames x --help" shows the
        // help instead of an error about x.
        foreach (var arg in args)
        {
            if (arg is "-h" or "--help")
                return new CommandLineResult(new LaunchOptions { ShowHelp = true }, null);
        }

        // Like help, the version answers whatever else the line holds: a packaged game's launcher passes its own options on.
        foreach (var arg in args)
        {
            // Runs after the help search, so a line holding both shows the help.
            if (arg is "--version")
                return new CommandLineResult(new LaunchOptions { ShowVersion = true }, null);
        }

        var options = Empty;
        // Ordinal, like the name tests below: "--Frames" is an unknown option, not a second
        // "--frames".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Refuses bare words, single-dash arguments and a lone "--". "-h" never gets here,
            // since the search above has already returned.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail($"unexpected argument '{arg}'");
            // Only the first '=' splits, so "--data-dir=/a=b" keeps "/a=b" as its value. Without
            // '=' the inline value is null, which is not the same as the empty one in "--seed=".
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? arg : arg[..eq];
            string? inline = eq < 0 ? null : arg[(eq + 1)..];
            // Adds the name without its value, so "--frames 5 --frames=6" counts as a repeat.
            if (!seen.Add(name))
                return Fail($"{name} is given more than once");

            if (name is "--headless" or "--autoplay" or "--tutorial" or "--extras" or "--share" or "--daily")
            {
                // "--headless=" is refused too: its inline value is empty, not null.
                if (inline is not null)
                    return Fail($"{name} takes no value");
                // The last arm stands for --tutorial. A flag added to the test above without an
                // arm here would switch the tutorial on.
                options = name switch
                {
                    "--headless" => options with { Headless = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--extras" => options with { Extras = true },
                    "--share" => options with { Share = true },
                    "--daily" => options with { Daily = true },
                    _ => options with { Tutorial = true },
                };
                continue;
            }

            // Tested before a value is taken, so an unknown option is reported as such even at the
            // end of the line. A new option with a value must be listed here and given a case in
            // Apply.
            if (name is not ("--data-dir" or "--seed" or "--fixed-step" or "--frames" or "--screenshot" or "--games" or "--window-size" or "--frame-rate" or "--input" or "--utc-start"))
                return Fail($"unknown option '{name}'");

            string value;
            if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                // Takes the next argument whatever it looks like, which lets "--seed -5" work.
                // Moving the index keeps the loop from reading the value again as an option.
                value = args[++i];
            }
            else
            {
                return Fail($"{name} needs a value");
            }

            // Covers both "--seed=" and an empty argument after the name, so Apply can count on at
            // least one character.
            if (value.Length == 0)
                return Fail($"{name} needs a value");

            var error = Apply(name, value, ref options);
            if (error is not null)
                return Fail(error);
        }

        // From here on null means "not given", and each test looks at the finished options.
        if (options.ScreenshotPath is not null)
        {
            if (options.Headless)
                return Fail("--screenshot needs a window; it cannot be used with --headless");
            if (options.Frames is null)
                return Fail("--screenshot needs --frames N to know which frame to save");
        }

        if (options.InputPath is not null && options.Headless)
            return Fail("--input plays into the window; it cannot be used with --headless");
        if (options.InputPath is not null && options.Autoplay)
            return Fail("--input and --autoplay both drive the pointer; give one of them");
        // Compares with null, not zero: "--frame-rate 0" is a given value and is refused with
        // --headless as well.
        if (options.FrameRate is not null && options.Headless)
            return Fail("--frame-rate paces the window; it cannot be used with --headless");
        if (options.Games is not null && !options.Autoplay)
            return Fail("--games counts the demo player's games; it needs --autoplay");
        if (options.Extras && !options.Autoplay)
            return Fail("--extras is what the demo player does besides placing shapes; it needs --autoplay");
        if (options.Share && !options.Autoplay)
            return Fail("--share is what the demo player does at each game over; it needs --autoplay");
        // Autoplay is certain here because of the test before it.
        if (options.Share && options.Headless)
            return Fail("--share opens the share dialog, which needs a window; it cannot be used with --headless");
        if (options.Tutorial && options.Autoplay)
            return Fail("--tutorial is for a player; the demo player does not take the lesson, so it cannot be used with --autoplay");
        if (options.Tutorial && options.Daily)
            return Fail("--tutorial and --daily both choose what the launch starts; give one of them");
        // Only the three together are refused: --frames still works with --headless alone, or with
        // --autoplay in a window.
        if (options.Autoplay && options.Headless && options.Frames is not null)
            return Fail("--frames cannot be used with --headless --autoplay; the run ends after --games N games (or Ctrl+C)");

        return new CommandLineResult(options, null);
    }

    /// <summary>
    /// Returns null after replacing the options, or the error message with the options left as they
    /// were. Relies on Parse to pass only listed names.
    /// </summary>
    private static string? Apply(string name, string value, ref LaunchOptions options)
    {
        switch (name)
        {
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value))
                    return "--data-dir needs a folder path";
                options = options with { DataDir = value };
                return null;
            case "--seed":
                // Accepts "-5" and "+5" but no spaces or separators; 2147483648 overflows and is
                // refused. The invariant culture makes the outcome the same under any system
                // language.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return $"--seed expects an integer from {int.MinValue} to {int.MaxValue}, not '{value}'";
                options = options with { Seed = seed };
                return null;
            case "--frames":
                // NumberStyles.None takes digits only, so "-1" and "+1" fail to parse, while "0"
                // parses and fails the comparison.
                if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames expects a whole number of at least 1, not '{value}'";
                options = options with { Frames = frames };
                return null;
            case "--games":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var games) || games < 1)
                    return $"--games expects a whole number of at least 1, not '{value}'";
                options = options with { Games = games };
                return null;
            case "--frame-rate":
                // Needs no lower test: without a sign the number cannot be negative, and 0 is a
                // valid choice.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate > MaxFrameRate)
                    return $"--frame-rate expects a whole number from 0 to {MaxFrameRate}, not '{value}'";
                options = options with { FrameRate = rate };
                return null;
            case "--window-size":
                if (!TryParseSize(value, out var width, out var height))
                    return $"--window-size expects WxH from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide}x{MaxWindowSide}, not '{value}'";
                options = options with { WindowWidth = width, WindowHeight = height };
                return null;
            case "--utc-start":
                // The quoted Z is only a literal, so AssumeUniversal is what makes the text UTC,
                // and AdjustToUniversal keeps the result from being converted to local time. A
                // date alone means midnight UTC.
                if (!DateTime.TryParseExact(value, ["yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm'Z'", "yyyy-MM-dd"], CultureInfo.InvariantCulture,
                        DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start))
                    return $"--utc-start expects a UTC time such as 2027-01-04T12:00:00Z, not '{value}'";
                options = options with { UtcStart = start };
                return null;
            case "--input":
                if (string.IsNullOrWhiteSpace(value))
                    return "--input needs a file path";
                options = options with { InputPath = value };
                return null;
            case "--fixed-step":
                // The exponent form is allowed, so "2e-2" gives 0.02. The finite test matters for
                // NaN, which would slip past both comparisons.
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var step)
                    || !double.IsFinite(step) || step <= 0 || step > MaxFixedStep)
                    return $"--fixed-step expects seconds above 0 and at most {MaxFixedStep.ToString(CultureInfo.InvariantCulture)}, not '{value}'";
                options = options with { FixedStep = step };
                return null;
            // Only --screenshot arrives here. The extension may be in any case, and the length
            // test refuses a bare ".png".
            default:
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || value.Length == ".png".Length)
                    return $"--screenshot writes a PNG file: the name must end in .png, not '{value}'";
                options = options with { ScreenshotPath = value };
                return null;
        }
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both must be set first, since the chain below can stop before either parse. After a
        // false result they may hold half an answer: "300x" leaves a width of 300.
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // Above 0 means a separator was found with something before it. "540x960" splits at 3; in
        // "540x960x2" the rest, "960x2", is not a number and fails.
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowWidth and <= MaxWindowSide && height is >= MinWindowHeight and <= MaxWindowSide;
    }

    /// <summary>
    /// Drops whatever was read so far, so a caller must look at Error or IsValid before using
    /// Options.
    /// </summary>
    private static CommandLineResult Fail(string error) => new(Empty, error);
}
