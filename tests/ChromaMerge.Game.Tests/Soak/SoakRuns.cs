using System.Diagnostics;
using System.Globalization;
using System.Text;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Soak;

/// <summary>
/// The soak's runs, each in a process of its own so that the managed heap it reads holds its games alone; all of
/// them start together when the soak's class starts, and each row waits for its own.
/// </summary>
public sealed class SoakRuns : IDisposable
{
    private static readonly Lazy<string> RunnerDll =
        new(() => AppProcess.BuildOutput(Path.Combine("tests", "ChromaMerge.SoakRunner"), "ChromaMerge.SoakRunner.dll"));

    private readonly Dictionary<(int Games, bool Extras), Run> _runs = [];

    public SoakRuns()
    {
        foreach (var row in Cases)
        {
            var (games, extras) = ((int)row[0], (bool)row[1]);
            _runs[(games, extras)] = new Run(games, extras);
        }
    }

    /// <summary>Games played one after another in one world, and whether the demo player also uses its extras.</summary>
    public static TheoryData<int, bool> Cases => new()
    {
        { 1000, false },
        { 200, true },
    };

    /// <summary>Waits for the run's end; its readings in game order.</summary>
    /// <exception cref="Xunit.Sdk.XunitException">The run failed; its output says why.</exception>
    public IReadOnlyList<SoakReading> Readings(int games, bool extras) => _runs[(games, extras)].Finish();

    public void Dispose()
    {
        foreach (var run in _runs.Values)
            run.Dispose();
    }

    private sealed class Run : IDisposable
    {
        private readonly TempFolder _folder = new();
        private readonly Process _process;
        private readonly StringBuilder _errors = new();
        private readonly List<string> _lines = [];

        public Run(int games, bool extras)
        {
            var info = new ProcessStartInfo(AppProcess.DotNet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(RunnerDll.Value);
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName));
            info.ArgumentList.Add(_folder.Path);
            info.ArgumentList.Add(games.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add("11");
            info.ArgumentList.Add("100");
            if (extras)
            {
                info.ArgumentList.Add("--extras");
                info.ArgumentList.Add("--ad-seconds");
                info.ArgumentList.Add("1");
            }

            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    lock (_lines)
                        _lines.Add(e.Data);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    lock (_errors)
                        _errors.AppendLine(e.Data);
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        // Every game is bounded in frames by the run itself, so its end needs no timeout here.
        public IReadOnlyList<SoakReading> Finish()
        {
            _process.WaitForExit();
            string[] lines;
            lock (_lines)
                lines = [.. _lines];
            string errors;
            lock (_errors)
                errors = _errors.ToString();
            Assert.True(_process.ExitCode == 0, $"The soak exited {_process.ExitCode}:\n{errors}{string.Join('\n', lines)}");
            return [.. lines.Where(l => l.StartsWith("reading ", StringComparison.Ordinal)).Select(Parse)];
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                    _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // It never started, or ended just now.
            }

            _process.Dispose();
            _folder.Dispose();
        }

        private static SoakReading Parse(string line)
        {
            var f = line.Split(' ');
            int N(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            return new SoakReading(N(1), N(2), N(3), N(4), long.Parse(f[5], CultureInfo.InvariantCulture));
        }
    }
}
