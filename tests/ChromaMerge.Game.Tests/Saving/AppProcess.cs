using System.Diagnostics;
using System.Text;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// The real app, started headless as its own process on a data folder. Every run is bounded by the app's own
/// <c>--frames</c> limit (the demo player's by its <c>--games</c>), so waiting for its end needs no timeout.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private const string DataFolderVariable = "CHROMAMERGE_DATA_DIR";

    private static readonly Lazy<string> AppDll = new(() => BuildOutput(Path.Combine("src", "ChromaMerge"), "ChromaMerge.dll"));

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    private AppProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(DotNet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AppDll.Value);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment.Remove(DataFolderVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }

        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>A headless run at a fixed step of 0.016 s on <paramref name="dataFolder"/>.</summary>
    public static AppProcess Start(string dataFolder, long frames, int seed) =>
        new(["--headless", "--fixed-step", "0.016", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataFolder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>
    /// The demo player's headless run at a fixed step of 0.016 s on <paramref name="dataFolder"/>. That mode takes no
    /// <c>--frames</c>; it ends after <paramref name="games"/> finished games, each bounded in frames by the app.
    /// </summary>
    /// <param name="extras">The demo player also uses bombs, undo and the continue offer, and prints each move and step.</param>
    public static AppProcess StartAutoplay(string dataFolder, int games, int seed, bool extras = false, bool daily = false) =>
        new(["--headless", "--autoplay", "--fixed-step", "0.016", "--games", games.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataFolder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extras ? ["--extras"] : Array.Empty<string>(),
            .. daily ? ["--daily"] : Array.Empty<string>()]);

    /// <summary>A headless run on real time (so it stays on the main menu, idle) that lasts until it is killed.</summary>
    public static AppProcess StartIdle(string dataFolder) =>
        new(["--headless", "--frames", "100000000", "--data-dir", dataFolder]);

    /// <summary>
    /// A headless run at a fixed step of 0.016 s without a data folder given, so the app picks its own from
    /// <paramref name="environment"/> (the home and XDG folders) as a player's launch does.
    /// </summary>
    public static (int ExitCode, string Output) RunInDefaultFolder(IReadOnlyDictionary<string, string?> environment, long frames, int seed)
    {
        using var app = new AppProcess(["--headless", "--fixed-step", "0.016", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)], environment);
        var code = app.WaitForExit();
        return (code, app.Output);
    }

    /// <summary>Runs to the frame limit and returns the exit code.</summary>
    public static (int ExitCode, string Output) Run(string dataFolder, long frames, int seed)
    {
        using var app = Start(dataFolder, frames, seed);
        var code = app.WaitForExit();
        return (code, app.Output);
    }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits up to <paramref name="milliseconds"/>; true when the run ended by itself first.</summary>
    public bool EndsWithin(int milliseconds) => _process.WaitForExit(milliseconds);

    /// <summary>SIGKILL: no handler, no flush, no clean-up runs in the app.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own just now.
        }

        _process.WaitForExit();
    }

    public int WaitForExit()
    {
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }

    internal static string DotNet
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
                return host;
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    // A program's build output for this test assembly's configuration and framework; a project reference builds it first.
    internal static string BuildOutput(string projectFolder, string assembly)
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        for (var d = here; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "ChromaMerge.slnx")))
                continue;
            var dll = Path.Combine(d.FullName, projectFolder, "bin", configuration, framework, assembly);
            return File.Exists(dll) ? dll : throw new InvalidOperationException($"'{assembly}' is not built at '{dll}'; build the solution first.");
        }

        throw new InvalidOperationException($"No ChromaMerge.slnx above '{here.FullName}'.");
    }
}
