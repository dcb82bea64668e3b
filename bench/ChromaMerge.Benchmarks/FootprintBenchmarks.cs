using System.Globalization;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// How light and quick the game is beside a bare Raylib-cs window, in one run (<c>--footprint</c>, under xvfb-run on a
/// headless machine; needs xdotool): the resident memory of the built app at rest on its main menu and on the board
/// (after a real click on Play and on the help card's close button) against the bare window's, each the median of
/// alternated launches; launch to the first drawn pixel against the bare window's (alternated launches); and the
/// built app itself playing 10 demo games in its window at 60 frames a second with a share at each game over (see
/// <see cref="DemoRunBenchmarks"/>): its resident memory after the 10th game against the bare window's, and its frames,
/// the first second apart from play. Goals: memory within 1.5× of the bare window's, launch within 1.2×, no frame
/// over 16.7 ms. The machine's load average is printed too, since other work on it moves every figure.
/// </summary>
public static class FootprintBenchmarks
{
    public const string Switch = "--footprint";

    private const string GameTitle = "Chroma Merge";
    private const int MemoryRounds = 3;
    private const int Launches = 9;
    private const int Games = 10;
    private const double SettleSeconds = 6;
    private const double BudgetMs = 1000.0 / 60.0;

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
            var played = DemoRunBenchmarks.Play(Games, unpaced: false);
            var bareMb = BenchKit.Median(bare);
            var launchRatio = BenchKit.Median(gameLaunch) / BenchKit.Median(bareLaunch);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Footprint benchmark (load average before {loadBefore}, after {LoadAverage()}; medians of {MemoryRounds} alternated launches each)
                  resident, bare Raylib window         {bareMb,7:F1} MB   (runs: {Mb(bare)})
                  resident, game at rest on the menu   {BenchKit.Median(menu),7:F1} MB   {BenchKit.Median(menu) / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(BenchKit.Median(menu) / bareMb <= 1.5)}; runs: {Mb(menu)})
                  resident, game at rest on the board  {BenchKit.Median(board),7:F1} MB   {BenchKit.Median(board) / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(BenchKit.Median(board) / bareMb <= 1.5)}; runs: {Mb(board)}; board shown: {(boardShown ? "yes" : "NO")})
                  resident after {Games} demo games (app)   {played.AfterGamesMb,7:F1} MB   {played.AfterGamesMb / bareMb:F2}x   (goal <= 1.50x: {QuietWindowBenchmarks.Met(played.AfterGamesMb / bareMb <= 1.5)}; after the first game {played.AfterFirstMb:F1} MB{(played.Complete ? "" : "; THE DEMO RUN DID NOT FINISH")})
                  launch to first frame, bare window   median {BenchKit.Median(bareLaunch) * 1000,6:F0} ms   (runs: {QuietWindowBenchmarks.Runs(bareLaunch)})
                  launch to first frame, game          median {BenchKit.Median(gameLaunch) * 1000,6:F0} ms   (runs: {QuietWindowBenchmarks.Runs(gameLaunch)})
                  launch game/bare                     {launchRatio:F2}x   (goal <= 1.20x: {QuietWindowBenchmarks.Met(launchRatio <= 1.2)})
                  worst frame of {Games} demo games (app) {Math.Max(played.Launch.WorstMs, played.Play.WorstMs),6:F1} ms   (goal <= {BudgetMs:F1} ms: {QuietWindowBenchmarks.Met(played.Launch.Over + played.Play.Over == 0)}; load average over the games {played.LoadBefore} to {played.LoadAfter})
                  frame cost, first second (launch)    {played.Launch}
                  frame cost, play                     {played.Play}
                  frame interval, play                 {played.PlayIntervals}
                  costliest frames                     {played.Worst}
                """));
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(data);
        }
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
}
