namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// How a test gets a display for the app: the one in DISPLAY, else a private Xvfb through xvfb-run.
/// Window tests are skipped only when neither exists, or a tool they need is missing; in CI (CI=true) they
/// are never skipped: asking for a missing display or tool there fails the test, so a run that lacks them
/// cannot pass by skipping.
/// </summary>
internal static class VirtualDisplay
{
    // Tall enough for a 720 × 1560 window. No reset when the last client leaves: a resetting server signals
    // xvfb-run, which then sometimes fails its own clean-up (exit 5) and hides the app's status.
    public const string ScreenSpec = "-noreset -screen 0 1600x1600x24";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static string? XdoTool => Required(Xdotool, "xdotool");

    public static string? XClip => Required(Xclip, "xclip");

    /// <summary>xdotool where installed, for clean-up; never fails a test for its absence.</summary>
    public static string? XdoToolIfInstalled => Xdotool;

    public static bool IsAvailable => HasDisplay || XvfbRun is not null || FailInCi(SkipReason);

    /// <summary>Set by CI services (CI=true): window tests must run there, not skip.</summary>
    public static bool InCi { get; } = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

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

    public const string SkipReason = "No display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth).";

    /// <summary>The command line that runs <paramref name="command"/> on a display: as is, or wrapped in xvfb-run.</summary>
    public static List<string> Wrap(IEnumerable<string> command)
    {
        var line = new List<string>();
        if (!HasDisplay)
            line.AddRange([XvfbRun ?? throw new InvalidOperationException(SkipReason), "-a", "-n", NextSearchStart(), "-s", ScreenSpec]);
        line.AddRange(command);
        return line;
    }

    private static int _displaysAsked;

    // xvfb-run -a takes the first free number from where it starts, racily, and a server just stopped can
    // still hold its number's socket for a moment: each display this run asks for starts its search at a
    // new number, and runs side by side on one machine start in different places.
    private static string NextSearchStart()
    {
        var asked = Interlocked.Increment(ref _displaysAsked);
        return (100 + ((Environment.ProcessId % 97) * 8 + asked) % 800).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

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
