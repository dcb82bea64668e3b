using System.Diagnostics;
using System.Text;
using ChromaMerge.Game.ConsentAnalytics;

namespace ChromaMerge.Desktop.Tests;

/// <summary>One finished run of a child process: its status and everything it printed.</summary>
internal sealed record AppRun(int ExitCode, string StandardOutput, string StandardError)
{
    /// <summary>
    /// Runs <paramref name="commandLine"/> to its end (every run here is bounded by the app's own frame
    /// limit) with no sound device: ALSA is given a configuration that names none, so the app plays silently, as on
    /// a machine without a sound card. (ALSA's null device would take samples as fast as they come and keep the
    /// sound library's mixer spinning a core for the whole run.)
    /// </summary>
    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static AppRun Execute(IReadOnlyList<string> commandLine, string workFolder, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var alsa = Path.Combine(workFolder, "asound.conf");
        File.WriteAllText(alsa, "# no sound device\n");
        var info = new ProcessStartInfo(commandLine[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workFolder,
        };
        for (var i = 1; i < commandLine.Count; i++)
            info.ArgumentList.Add(commandLine[i]);
        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        info.Environment.Remove(DataFolderVariable);
        info.Environment.Remove(StatisticsServiceAddress.EnvironmentVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }

        // A window run waits for its turn: on a display the tests share, windows overlap and the pointer and keys are one.
        if (commandLine is not VirtualDisplay.WindowCommand)
            return Run(info);
        VirtualDisplay.WindowTurns.Wait();
        try
        {
            return Run(info);
        }
        finally
        {
            if (VirtualDisplay.HasDisplay)
                ReleaseSharedDisplayInput();
            VirtualDisplay.WindowTurns.Release();
        }
    }

    private static AppRun Run(ProcessStartInfo info)
    {
        var output = new StringBuilder();
        var error = new StringBuilder();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Every run ends by itself; one that does not is a fault of its own, reported rather than left to hang the suite.
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new AppRun(-1, Snapshot(output), Snapshot(error) + $"(killed: still running after {HangLimit.TotalMinutes} minutes)\n");
        }

        process.WaitForExit();
        return new AppRun(process.ExitCode, Snapshot(output), Snapshot(error));
    }

    // On a display the tests share (DISPLAY set), a run that ended with a button or key down, killed mid-drag say, would
    // leave it held for the next test: every button and every key the tests press goes up after each run. A private
    // display goes with its run.
    private static void ReleaseSharedDisplayInput()
    {
        if (VirtualDisplay.XdoToolIfInstalled is not { } xdotool)
            return;
        try
        {
            using var release = Process.Start(new ProcessStartInfo(xdotool, ["mouseup", "1", "mouseup", "2", "mouseup", "3", "keyup", .. PressedKeys])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            release?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No xdotool to run: nothing was pressed with it either.
        }
    }

    /// <summary>The app itself, with <paramref name="args"/>, on a display when <paramref name="window"/> is set.</summary>
    public static AppRun App(IEnumerable<string> args, string workFolder, bool window)
    {
        var command = new List<string> { AppBuild.DotNet, AppBuild.Dll };
        command.AddRange(args);
        return Execute(window ? VirtualDisplay.Wrap(command) : command, workFolder);
    }

    // Every key a window test presses with xdotool.
    private static readonly string[] PressedKeys = ["Return", "Escape", "Tab", "space", "Left", "Right", "Up", "Down", "1", "2", "3", "shift", "ctrl"];

    private const string DataFolderVariable = "CHROMAMERGE_DATA_DIR";

    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(10);

    private static string Snapshot(StringBuilder sink)
    {
        lock (sink)
            return sink.ToString();
    }

    private static void Append(StringBuilder sink, string? line)
    {
        if (line is null)
            return;
        lock (sink)
            sink.AppendLine(line);
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{StandardOutput}\n--- stderr ---\n{StandardError}";
}
