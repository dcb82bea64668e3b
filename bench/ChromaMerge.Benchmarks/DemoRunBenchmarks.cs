using System.Diagnostics;
using System.Globalization;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The built app itself, as a player runs it: a window at 60 frames a second on the real clock, the demo player
/// playing 10 games and opening the share dialog at each game over.
/// The app writes each frame's times (see the frame log's variable) and the benchmark reads the resident memory
/// after the first and the last game. <c>--demo-run [games] [--unpaced]</c>; unpaced, the window draws as fast as
/// frames go (the games take a few minutes less). A frame's cost is the time from its start to the next frame's,
/// less its wait for its time on the 60 a second schedule: what it took to make and show; the interval (what the
/// window saw) is printed too. The first second (the launch) is counted apart from play.
/// </summary>
public static class DemoRunBenchmarks
{
    public const string Switch = "--demo-run";
    public const string UnpacedSwitch = "--unpaced";
    public const int Games = 10;
    public const int Seed = 3;
    public const double BudgetMs = 1000.0 / 60.0;

    private const string FrameLogVariable = "CHROMAMERGE_FRAME_LOG";
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(40);

    public static int Run(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var games = options.FirstOrDefault(o => int.TryParse(o, CultureInfo.InvariantCulture, out var g) && g > 0) is { } n
            ? int.Parse(n, CultureInfo.InvariantCulture)
            : Games;
        var unpaced = options.Contains(UnpacedSwitch);
        var bare = BareResidentMb();
        var run = Play(games, unpaced);
        Console.WriteLine($"Demo run benchmark: the built app, {games} demo games with a share at each game over, seed {Seed}, {(unpaced ? "unpaced" : "paced at 60 frames a second")}");
        Console.WriteLine(run.Lines(bare));
        return run.Complete ? 0 : 1;
    }

    /// <summary>The readings of one run of the app.</summary>
    public sealed record DemoRun(bool Complete, int Games, double AfterFirstMb, double AfterGamesMb, FrameFigures Launch, FrameFigures Play,
        FrameFigures LaunchIntervals, FrameFigures PlayIntervals, string LoadBefore, string LoadAfter, string Worst)
    {
        public string Lines(double bareMb) => string.Create(CultureInfo.InvariantCulture, $"""
              load average before {LoadBefore}, after {LoadAfter}{(Complete ? "" : "; THE RUN DID NOT FINISH")}
              resident after {Games} demo games (app)  {AfterGamesMb,7:F1} MB   {AfterGamesMb / bareMb:F2}x the bare window's {bareMb:F1} MB   (goal <= 1.50x: {QuietWindowBenchmarks.Met(AfterGamesMb / bareMb <= 1.5)}; after the first game {AfterFirstMb:F1} MB)
              frame cost, first second (launch)    {Launch}
              frame cost, play                     {Play}   (goal: none over {BudgetMs:F1} ms: {QuietWindowBenchmarks.Met(Play.Over == 0 && Launch.Over == 0)})
              frame interval, first second         {LaunchIntervals}
              frame interval, play                 {PlayIntervals}
              costliest frames                     {Worst}
            """);
    }

    /// <summary>Frame intervals of one part of a run.</summary>
    public sealed record FrameFigures(int Frames, double WorstMs, double P99Ms, double MedianMs, int Over)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames, worst {WorstMs:F1} ms, 99th percentile {P99Ms:F1} ms, median {MedianMs:F1} ms, {Over} over {BudgetMs:F1} ms");
    }

    /// <summary>Plays <paramref name="games"/> demo games in the built app's window and reads its frames and memory.</summary>
    public static DemoRun Play(int games, bool unpaced)
    {
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-demo-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = Path.Combine(folder, "frames.tsv");
        var loadBefore = LoadAverage();
        try
        {
            var app = QuietWindowBenchmarks.AppDll();
            var args = new List<string> { "--autoplay", "--share", "--games", games.ToString(CultureInfo.InvariantCulture), "--seed", Seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(folder, "data") };
            if (unpaced)
                args.AddRange(["--frame-rate", "0"]);
            var viaHost = app.EndsWith(".dll", StringComparison.Ordinal);
            var info = new ProcessStartInfo(viaHost ? "dotnet" : app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (viaHost)
                info.ArgumentList.Add(app);
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.Environment[FrameLogVariable] = log;
            double first = 0, last = 0;
            var finished = 0;
            using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the app.");
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, e) =>
            {
                // One line per finished game, printed as the game-over sequence starts: read at once, while it shows.
                if (e.Data is not { } line || !line.StartsWith("game ", StringComparison.Ordinal))
                    return;
                finished++;
                var mb = ResidentMb(process.Id);
                if (finished == 1)
                    first = mb;
                if (finished == games)
                    last = mb;
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(RunLimit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.WaitForExit();
            var frames = File.Exists(log) ? ReadIntervals(log) : [];
            var complete = finished >= games && frames.Count > 1 && process.ExitCode == 0;
            var (launch, play) = Split(frames);
            return new DemoRun(complete, games, first, last, Figures(launch, f => f.CostMs), Figures(play, f => f.CostMs),
                Figures(launch, f => f.IntervalMs), Figures(play, f => f.IntervalMs), loadBefore, LoadAverage(), WorstFrames(frames));
        }
        finally
        {
            BenchKit.DeleteQuietly(folder);
        }
    }

    /// <summary>One frame from the log: when it began, how long until the next began, its wait for its time, and its parts.</summary>
    public sealed record Frame(int Index, double StartMs, double IntervalMs, double WaitMs, string Parts)
    {
        public double CostMs => IntervalMs - WaitMs;
    }

    private static List<Frame> ReadIntervals(string path)
    {
        var rows = File.ReadLines(path).Skip(1).Select(l => l.Split('\t')).Where(c => c.Length >= 12).ToList();
        var frames = new List<Frame>(rows.Count);
        for (var i = 0; i + 1 < rows.Count; i++)
        {
            var start = Ms(rows[i][1]);
            var parts = string.Create(CultureInfo.InvariantCulture,
                $"before {rows[i][2]}, update {rows[i][3]}, draw {rows[i][4]}, wait {rows[i][5]}, present {rows[i][6]}, after {rows[i][7]} ms, collections {rows[i][8]}/{rows[i][9]}/{rows[i][10]}, {rows[i][11]} KB");
            frames.Add(new Frame(i, start, Ms(rows[i + 1][1]) - start, Ms(rows[i][5]), parts));
        }

        return frames;
    }

    private static (List<Frame> Launch, List<Frame> Play) Split(List<Frame> frames) =>
        (frames.Where(f => f.StartMs < 1000).ToList(), frames.Where(f => f.StartMs >= 1000).ToList());

    private static FrameFigures Figures(List<Frame> frames, Func<Frame, double> time)
    {
        if (frames.Count == 0)
            return new FrameFigures(0, 0, 0, 0, 0);
        var intervals = frames.Select(time).ToArray();
        return new FrameFigures(intervals.Length, intervals.Max(), BenchKit.Percentile(intervals, 0.99), BenchKit.Median(intervals), intervals.Count(t => t > BudgetMs));
    }

    private static string WorstFrames(List<Frame> frames) =>
        string.Join("\n                                       ", frames.OrderByDescending(f => f.CostMs).Take(8)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.CostMs,6:F1} ms at {f.StartMs / 1000,6:F1} s (frame {f.Index}: {f.Parts})")));

    private static double Ms(string value) => double.Parse(value, CultureInfo.InvariantCulture);

    /// <summary>The bare window's resident memory once it has drawn a few seconds, the median of three launches.</summary>
    public static double BareResidentMb()
    {
        var bench = typeof(DemoRunBenchmarks).Assembly.Location;
        var readings = new double[3];
        for (var i = 0; i < readings.Length; i++)
        {
            using var process = QuietWindowBenchmarks.Start([bench, BareWindow.Switch]);
            try
            {
                Thread.Sleep(TimeSpan.FromSeconds(6));
                readings[i] = ResidentMb(process.Id);
            }
            finally
            {
                QuietWindowBenchmarks.Stop(process);
            }
        }

        return BenchKit.Median(readings);
    }

    /// <summary>VmRSS of a process, in megabytes (0 once it has gone).</summary>
    public static double ResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6, line.Length - 9).Trim(), CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    public static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
