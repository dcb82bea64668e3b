using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// How light and quick the game is beside a bare Raylib-cs window, in one run (<c>--footprint</c>, under xvfb-run on a
/// headless machine; needs xdotool): the resident memory of the built app at rest on its main menu and on the board
/// (after a real click on Play and on the help card's close button) against the bare window's, each the median of
/// alternated launches; launch to the first drawn pixel against the bare window's (alternated launches); and, in a
/// child process that runs the game's own frame loop in a window, the demo player's 10 games after one to warm up:
/// the worst frame (and how many frames passed 16.7 ms) and the resident memory after the 10th game against the
/// bare window's. Goals: resting memory within 1.5× of the bare window's, launch within 1.2×, no frame over 16.7 ms.
/// The machine's load average is printed too, since other work on it moves every figure.
/// </summary>
public static class FootprintBenchmarks
{
    public const string Switch = "--footprint";

    /// <summary>The child's switch: <c>--footprint-play N</c> plays N games after a warm-up one and prints its readings.</summary>
    public const string PlaySwitch = "--footprint-play";

    private const string GameTitle = "Chroma Merge";
    private const int MemoryRounds = 3;
    private const int Launches = 9;
    private const int Games = 10;
    private const double SettleSeconds = 6;
    private const double BudgetMs = 1000.0 / 60.0;
    private const float FrameTime = 1f / 60f;

    public static int Run()
    {
        var app = QuietWindowBenchmarks.AppDll();
        var bench = typeof(FootprintBenchmarks).Assembly.Location;
        using var probe = X11Probe.Open();
        var data = Path.Combine(Path.GetTempPath(), "chromamerge-footprint-" + Guid.NewGuid().ToString("N"));
        try
        {
            var loadBefore = LoadAverage();
            var bare = new double[MemoryRounds];
            var menu = new double[MemoryRounds];
            var board = new double[MemoryRounds];
            var boardShown = true;
            for (var i = 0; i < MemoryRounds; i++)
            {
                // Alternated, so drift in the machine hits all three alike.
                bare[i] = RestingResidentMb(probe, [bench, BareWindow.Switch], BareWindow.Title, clickPlay: false, out _);
                LivedInDataFolder(data);
                menu[i] = RestingResidentMb(probe, [app, "--data-dir", data], GameTitle, clickPlay: false, out _);
                LivedInDataFolder(data);
                board[i] = RestingResidentMb(probe, [app, "--data-dir", data], GameTitle, clickPlay: true, out var shown);
                boardShown &= shown;
            }

            var (bareLaunch, gameLaunch) = QuietWindowBenchmarks.Launch(probe, app, bench, data, Launches);
            var play = ChildOutput([bench, PlaySwitch, Games.ToString(CultureInfo.InvariantCulture)]);
            var bareMb = BenchKit.Median(bare);
            var played = ParsePlay(play);
            var launchRatio = BenchKit.Median(gameLaunch) / BenchKit.Median(bareLaunch);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Footprint benchmark (load average before {loadBefore}, after {LoadAverage()}; medians of {MemoryRounds} alternated launches each)
                  resident, bare Raylib window         {bareMb,7:F1} MB   (runs: {Mb(bare)})
                  resident, game at rest on the menu   {BenchKit.Median(menu),7:F1} MB   {BenchKit.Median(menu) / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(BenchKit.Median(menu) / bareMb <= 1.5)}; runs: {Mb(menu)})
                  resident, game at rest on the board  {BenchKit.Median(board),7:F1} MB   {BenchKit.Median(board) / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(BenchKit.Median(board) / bareMb <= 1.5)}; runs: {Mb(board)}; board shown: {(boardShown ? "yes" : "NO")})
                  resident after {Games} demo games (child) {played.AfterGamesMb,7:F1} MB   {played.AfterGamesMb / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(played.AfterGamesMb / bareMb <= 1.5)}; after the warm-up game {played.AfterWarmupMb:F1} MB)
                  launch to first frame, bare window   median {BenchKit.Median(bareLaunch) * 1000,6:F0} ms   (runs: {QuietWindowBenchmarks.Runs(bareLaunch)})
                  launch to first frame, game          median {BenchKit.Median(gameLaunch) * 1000,6:F0} ms   (runs: {QuietWindowBenchmarks.Runs(gameLaunch)})
                  launch game/bare                     {launchRatio:F2}x   (goal <= 1.20x: {QuietWindowBenchmarks.Met(launchRatio <= 1.2)})
                  worst frame of {Games} demo games        {played.WorstMs,6:F1} ms   (goal <= {BudgetMs:F1} ms: {QuietWindowBenchmarks.Met(played.WorstMs <= BudgetMs)}; {played.Frames} frames, {played.OverBudget} over {BudgetMs:F1} ms, 99th percentile {played.P99Ms:F1} ms)
                """));
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(data);
        }
    }

    /// <summary>
    /// The child: the demo player plays one game to warm the code up and then <paramref name="options"/>[0] more in a
    /// real window, each frame's own work timed (the frames are not paced, so no wait for the display is counted;
    /// the game's clock moves a 60th of a second a frame); prints the readings as key=value lines.
    /// </summary>
    public static int RunPlay(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var games = options.Count > 0 && int.TryParse(options[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : Games;
        var log = new ConsoleLogSink(LogLevel.Error);
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-footprint-" + Guid.NewGuid().ToString("N"));
        var services = EngineServices.ForTests(folder);
        var clock = services.ManualClock!;
        var times = new List<double>();
        double warmupMb = 0, afterMb = 0;
        var finished = 0;
        try
        {
            using var host = RaylibHost.Open(new RaylibHostOptions(FrameRateOverride: 0, EnableAudio: false), log);
            var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = games + 1, Extras = DemoPlayerExtras.Often(3) };
            var world = new World(services, player);
            host.Attach(world);
            ChromaMergeGame.Install(world, BenchKit.ShippedSceneData());
            world.Scenes.LoadNow(GameScene.Name);
            player.Attach(world);
            player.GameFinished += _ =>
            {
                finished++;
                if (finished == 1)
                    warmupMb = ResidentMb(Environment.ProcessId);
                if (finished == games + 1)
                    afterMb = ResidentMb(Environment.ProcessId);
            };
            for (long frame = 0; !player.IsFinished && frame < 5_000_000; frame++)
            {
                clock.Advance(FrameTime);
                var start = Stopwatch.GetTimestamp();
                host.RunFrame(world);
                if (finished >= 1)
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            world.Shutdown();
        }
        finally
        {
            BenchKit.DeleteQuietly(folder);
        }

        if (times.Count == 0 || afterMb == 0)
            return 1;
        var samples = times.ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warmup={warmupMb:F1} after={afterMb:F1} worst={samples.Max():F2} p99={BenchKit.Percentile(samples, 0.99):F2} frames={samples.Length} over={samples.Count(t => t > BudgetMs)}"));
        return 0;
    }

    private sealed record PlayReadings(double AfterWarmupMb, double AfterGamesMb, double WorstMs, double P99Ms, int Frames, int OverBudget);

    private static PlayReadings ParsePlay(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("warmup=", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The demo games' child printed no readings: {output}");
        var values = line.Trim().Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        return new PlayReadings(values["warmup"], values["after"], values["worst"], values["p99"], (int)values["frames"], (int)values["over"]);
    }

    /// <summary>Launches, lets the window settle (optionally clicks Play and the help card's close), and reads its resident memory.</summary>
    private static double RestingResidentMb(X11Probe probe, string[] args, string title, bool clickPlay, out bool boardShown)
    {
        boardShown = false;
        using var process = QuietWindowBenchmarks.Start(args);
        try
        {
            var window = QuietWindowBenchmarks.WaitForFirstPixel(probe, process, title);
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            if (clickPlay)
            {
                var menuPixel = probe.Pixel(window, 270, 300);
                var (play, closeHelp) = QuietWindowBenchmarks.ButtonCentres();
                QuietWindowBenchmarks.Click(window, play);
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds / 2));
                boardShown = probe.Pixel(window, 270, 300) != menuPixel;
                QuietWindowBenchmarks.Click(window, closeHelp);
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            }

            return ResidentMb(process.Id);
        }
        finally
        {
            QuietWindowBenchmarks.Stop(process);
        }
    }

    /// <summary>
    /// A data folder as the game leaves it after its first launch (the consent answered, the install's registration
    /// token made), with no game played yet: a launch on it is a player's usual one, not the first.
    /// </summary>
    private static void LivedInDataFolder(string folder)
    {
        QuietWindowBenchmarks.FreshDataFolder(folder);
        var services = Directory.CreateDirectory(Path.Combine(folder, AppServicesSdk.FolderName));
        File.WriteAllText(Path.Combine(services.FullName, AppServicesSdk.TokenFileName), Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) + Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()));
    }

    /// <summary>VmRSS of a process, in megabytes.</summary>
    private static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6, line.Length - 9).Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }

        throw new InvalidOperationException($"No VmRSS for process {pid}.");
    }

    private static string LoadAverage()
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

    private static string Mb(double[] values) => string.Join(", ", values.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)));

    private static string ChildOutput(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
