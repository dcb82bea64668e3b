namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// How a test gets a display for the app: the one in DISPLAY, else a private Xvfb of its own. Window tests are
/// skipped only when neither exists, or a tool they need is missing; in CI (CI=true) they are never skipped: asking
/// for a missing display or tool there fails the test, so a run that lacks them cannot pass by skipping.
/// </summary>
/// <remarks>
/// A private server picks its own free display number (<c>-displayfd</c>) and says which, so any number of runs can
/// start side by side without racing for one. On a display the tests share, the windows, their pixels and the
/// pointer and keyboard are shared too: there a window run waits for the one before it (<see cref="WindowTurns"/>).
/// </remarks>
internal static class VirtualDisplay
{
    // Tall enough for a 720 × 1560 window. No reset when the last client leaves: the server lives exactly as long as its run.
    public const string ScreenSpec = "-noreset -screen 0 1600x1600x24";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Xvfb { get; } = FindOnPath("Xvfb");

    public static string? XdoTool => Required(Xdotool, "xdotool");

    public static string? XClip => Required(Xclip, "xclip");

    /// <summary>xdotool where installed, for clean-up; never fails a test for its absence.</summary>
    public static string? XdoToolIfInstalled => Xdotool;

    public static bool IsAvailable => HasDisplay || Xvfb is not null || FailInCi(SkipReason);

    /// <summary>Set by CI services (CI=true): window tests must run there, not skip.</summary>
    public static bool InCi { get; } = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Turns for window runs: one at a time on a display the tests share; on private displays a few at once, as many
    /// as the machine draws without starving the real-time runs of frames (a press held across too few frames is
    /// lost): a third of the cores, at least two.
    /// <see cref="WindowsVariable"/> sets another number.
    /// </summary>
    public static SemaphoreSlim WindowTurns { get; } = new(WindowsAtOnce, WindowsAtOnce);

    /// <summary>How many window runs may go at once on private displays.</summary>
    public const string WindowsVariable = "CHROMAMERGE_TEST_WINDOWS";

    private static int WindowsAtOnce
    {
        get
        {
            if (HasDisplay)
                return 1;
            if (int.TryParse(Environment.GetEnvironmentVariable(WindowsVariable), out var asked) && asked > 0)
                return asked;
            // Not fewer by the load average: it still counts the build or the test run that ended a minute ago, and
            // would leave a quiet machine two windows at a time. On a machine busy with other work, set the variable.
            return Math.Max(2, Environment.ProcessorCount / 3);
        }
    }

    private static readonly string? Xdotool = FindOnPath("xdotool");
    private static readonly string? Xclip = FindOnPath("xclip");

    private static string? Required(string? found, string tool)
    {
        if (found is null)
            FailInCi($"{tool} is not installed (apt-get install {tool})");
        return found;
    }

    /// <summary>False outside CI (the test may skip); in CI the test fails here with <paramref name="why"/>.</summary>
    private static bool FailInCi(string why) =>
        InCi ? throw new Xunit.Sdk.XunitException($"In CI a window test may not skip: {why}") : false;

    public const string SkipReason = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";

    // Starts the server, reads the number it chose from a FIFO, runs the command there and stops the server again,
    // keeping the command's own status. The server's chatter is kept out of the run's output unless it fails to start.
    private const string PrivateDisplayScript =
        """
        xvfb="$1"; shift
        dir=$(mktemp -d) || exit 97
        mkfifo "$dir/number" || { rm -rf "$dir"; exit 97; }
        # shellcheck disable=SC2086 # the screen options are several words
        "$xvfb" -displayfd 3 -nolisten tcp __SCREEN__ 3>"$dir/number" 2>"$dir/log" &
        server=$!
        read -r number < "$dir/number"
        if [ -z "$number" ]; then
          cat "$dir/log" >&2; wait "$server"; rm -rf "$dir"; echo "Xvfb did not start" >&2; exit 97
        fi
        DISPLAY=":$number" "$@"
        status=$?
        kill "$server" 2>/dev/null; wait "$server"; rm -rf "$dir"
        exit "$status"
        """;

    /// <summary>The command line that runs <paramref name="command"/> on a display: as is, or on a private Xvfb.</summary>
    public static List<string> Wrap(IEnumerable<string> command)
    {
        var line = new WindowCommand();
        if (!HasDisplay)
            line.AddRange(["sh", "-c", PrivateDisplayScript.Replace("__SCREEN__", ScreenSpec, StringComparison.Ordinal), "sh",
                Xvfb ?? throw new InvalidOperationException(SkipReason)]);
        line.AddRange(command);
        return line;
    }

    /// <summary>A command line made by <see cref="Wrap"/>: it puts a window on a display.</summary>
    internal sealed class WindowCommand : List<string>;

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
