using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// How quiet and quick the real game is in its window, side by side with a bare Raylib-cs window in the same
/// run (<c>--quiet-window</c>, under xvfb-run on a headless machine; needs xdotool). Every figure comes from
/// separate processes watched from outside: launch to the first drawn pixel (median of several launches);
/// CPU per wall second (from /proc) of the bare window at 60 fps, of the game resting on its main menu and
/// of the game resting on the board with its shapes offered after a real click on Play and one on the first
/// game's help card's close button; the same two with a gamepad connected (a stand-in, <c>--pad-window</c>: the
/// window then rests in frame-long looks instead of one wait); and the board frame
/// against an empty Raylib frame (the <c>--board-frame</c> loop in a child). Goals: resting below 2% of one
/// core, first frame within 1.2× of the bare window's, board frame within 1.5× of the empty frame. With
/// <c>CHROMAMERGE_BENCH_APP=/usr/bin/chroma-merge</c> the game measured is the installed one.
/// </summary>
public static class QuietWindowBenchmarks
{
    public const string Switch = "--quiet-window";

    /// <summary>
    /// Only the launches, more of them (<c>--first-frame</c>): for working on the launch. With
    /// <see cref="BeforeVariable"/> naming another build's ChromaMerge.dll, that build is launched in the same
    /// alternation, for before and after figures under the same load.
    /// </summary>
    public const string FirstFrameSwitch = "--first-frame";

    private const string GameTitle = "Chroma Merge";
    private const int Launches = 5;
    private const double MeasureSeconds = 10;
    private const double SettleSeconds = 3;
    private const double LaunchTimeoutSeconds = 60;

    public static int Run()
    {
        var app = AppDll();
        var bench = typeof(QuietWindowBenchmarks).Assembly.Location;
        using var probe = X11Probe.Open();
        var data = Path.Combine(Path.GetTempPath(), "chromamerge-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (bareLaunch, gameLaunch) = Launch(probe, app, bench, data, Launches);
            var bareCpu = RestingCpu(probe, [bench, BareWindow.Switch], BareWindow.Title, clickPlay: false, out _, out _);
            FreshDataFolder(data);
            var menuCpu = RestingCpu(probe, [app, "--data-dir", data], GameTitle, clickPlay: false, out _, out _);
            FreshDataFolder(data);
            var boardCpu = RestingCpu(probe, [app, "--data-dir", data], GameTitle, clickPlay: true, out var boardShown, out var helpClosed);
            FreshDataFolder(data);
            var padMenuCpu = RestingCpu(probe, [bench, PadWindow.Switch, data], GameTitle, clickPlay: false, out _, out _);
            FreshDataFolder(data);
            var padBoardCpu = RestingCpu(probe, [bench, PadWindow.Switch, data], GameTitle, clickPlay: true, out var padBoardShown, out _);
            var recordsCpu = RestingOnMenuWindow(probe, app, data, ScreensBuilder.RecordsButtonName, out var recordsShown);
            var calendarCpu = RestingOnMenuWindow(probe, app, data, ScreensBuilder.DailyButtonName, out var calendarShown);
            var boardFrame = ChildOutput([bench, BoardFrameBenchmarks.Switch]);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Quiet window benchmark ({Launches} launches each, CPU over {MeasureSeconds:F0} s per case, in % of one core)
                  CPU, bare Raylib window at 60 fps   {bareCpu,6:F2} %
                  CPU, game resting on the main menu  {menuCpu,6:F2} %   (goal < 2 %: {Met(menuCpu < 2)})
                  CPU, game resting on the board      {boardCpu,6:F2} %   (goal < 2 %: {Met(boardCpu < 2)}; board shown after the click: {(boardShown ? "yes" : "NO")}, help card closed: {(helpClosed ? "yes" : "NO")})
                  CPU, resting on the records screen  {recordsCpu,6:F2} %   (goal < 2 %: {Met(recordsCpu < 2)}; 40 games charted; shown after the click: {(recordsShown ? "yes" : "NO")})
                  CPU, resting on the daily calendar  {calendarCpu,6:F2} %   (goal < 2 %: {Met(calendarCpu < 2)}; shown after the click: {(calendarShown ? "yes" : "NO")})
                  same with a gamepad connected (a stand-in that is never pressed; the rest looks at it once a frame):
                    menu {padMenuCpu,6:F2} %   (goal < 2 %: {Met(padMenuCpu < 2)}), board {padBoardCpu,6:F2} %   (goal < 2 %: {Met(padBoardCpu < 2)}; board shown: {(padBoardShown ? "yes" : "NO")})
                """));
            Console.WriteLine(FirstFrameLines(bareLaunch, gameLaunch));
            Console.WriteLine(boardFrame.TrimEnd());
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(data);
        }
    }

    /// <summary><c>--first-frame</c>: launch to first frame only, 15 launches of each.</summary>
    public static int RunFirstFrame()
    {
        const int launches = 15;
        using var probe = X11Probe.Open();
        var data = Path.Combine(Path.GetTempPath(), "chromamerge-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var load = LoadAverage();
            var bench = typeof(QuietWindowBenchmarks).Assembly.Location;
            if (Environment.GetEnvironmentVariable(BeforeVariable) is { Length: > 0 } before)
            {
                if (!File.Exists(before))
                    throw new FileNotFoundException($"{BeforeVariable} names '{before}', which does not exist.");
                var (bare, earlier, game) = LaunchThree(probe, before, AppDll(), bench, data, launches);
                Console.WriteLine($"First frame benchmark ({launches} launches each, alternated; load average before {load}, after {LoadAverage()})");
                Console.WriteLine(FirstFrameLines(bare, game));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                      launch to first frame, earlier game median {BenchKit.Median(earlier) * 1000,7:F0} ms   (runs: {Runs(earlier)}; {before})
                      first frame earlier/bare            {BenchKit.Median(earlier) / BenchKit.Median(bare):F2}x   game/earlier {BenchKit.Median(game) / BenchKit.Median(earlier):F2}x
                    """));
                return 0;
            }

            var (bareLaunch, gameLaunch) = Launch(probe, AppDll(), bench, data, launches);
            Console.WriteLine($"First frame benchmark ({launches} launches each, alternated; load average before {load}, after {LoadAverage()})");
            Console.WriteLine(FirstFrameLines(bareLaunch, gameLaunch));
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(data);
        }
    }

    /// <summary>Another build of the game to launch beside the bare window and this one (<c>--first-frame</c>), for before and after figures in one run.</summary>
    public const string BeforeVariable = "CHROMAMERGE_BENCH_BEFORE";

    private static (double[] Bare, double[] Before, double[] Game) LaunchThree(X11Probe probe, string before, string app, string bench, string data,
        int launches)
    {
        var bare = new double[launches];
        var earlier = new double[launches];
        var game = new double[launches];
        WarmUp(probe, [before, app], bench, data);
        for (var i = 0; i < launches; i++)
        {
            bare[i] = TimeToFirstFrame(probe, [bench, BareWindow.Switch], BareWindow.Title, out _);
            FreshDataFolder(data);
            earlier[i] = TimeToFirstFrame(probe, [before, "--data-dir", data], GameTitle, out _);
            FreshDataFolder(data);
            game[i] = TimeToFirstFrame(probe, [app, "--data-dir", data], GameTitle, out _);
        }

        return (bare, earlier, game);
    }

    // One launch of each, not counted: what a player's launch finds made by an earlier one (the game's launch cache,
    // the GL driver's shader cache, the files in the page cache) is there for the first counted launch too.
    private static void WarmUp(X11Probe probe, string[] apps, string bench, string data)
    {
        TimeToFirstFrame(probe, [bench, BareWindow.Switch], BareWindow.Title, out _);
        foreach (var app in apps)
        {
            FreshDataFolder(data);
            // The launch cache is written just after the first frame; the game finishes the write before it ends.
            TimeToFirstFrame(probe, [app, "--data-dir", data], GameTitle, out _);
        }
    }

    internal static string LoadAverage()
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

    internal static (double[] Bare, double[] Game) Launch(X11Probe probe, string app, string bench, string data, int launches)
    {
        var bare = new double[launches];
        var game = new double[launches];
        WarmUp(probe, [app], bench, data);
        for (var i = 0; i < launches; i++)
        {
            // Alternated, so drift in the machine hits both alike; a fresh data folder each time, so
            // every launch finds the main menu.
            bare[i] = TimeToFirstFrame(probe, [bench, BareWindow.Switch], BareWindow.Title, out _);
            FreshDataFolder(data);
            game[i] = TimeToFirstFrame(probe, [app, "--data-dir", data], GameTitle, out _);
        }

        return (bare, game);
    }

    private static string FirstFrameLines(double[] bareLaunch, double[] gameLaunch)
    {
        var bareFirst = BenchKit.Median(bareLaunch);
        var gameFirst = BenchKit.Median(gameLaunch);
        var ratio = gameFirst / bareFirst;
        return string.Create(CultureInfo.InvariantCulture, $"""
              launch to first frame, bare window  median {bareFirst * 1000,7:F0} ms   (runs: {Runs(bareLaunch)})
              launch to first frame, game         median {gameFirst * 1000,7:F0} ms   (runs: {Runs(gameLaunch)})
              first frame game/bare               {ratio:F2}x   (goal <= 1.20x: {Met(ratio <= 1.2)})
            """);
    }

    /// <summary>A data folder as a player leaves it after answering the first-run consent dialog: launches find the main menu.</summary>
    internal static void FreshDataFolder(string folder)
    {
        BenchKit.DeleteQuietly(folder);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.None));
    }

    /// <summary>
    /// The CPU of the game resting on one of the menu's windows (the records, the daily calendar), opened by a real
    /// click on its menu button, over a data folder holding 40 finished games so the charts and the calendar have
    /// marks to draw.
    /// </summary>
    private static double RestingOnMenuWindow(X11Probe probe, string app, string data, string button, out bool shown)
    {
        FreshDataFolder(data);
        var day = DateTime.UtcNow.Date;
        File.WriteAllLines(Path.Combine(data, Game.Records.RecordsFile.FileName), Enumerable.Range(0, 40).Select(i =>
            Game.Records.RecordsFile.FormatLine(new Game.Records.GameRecord(i % 2 == 0 ? Game.Daily.DailyDay.Of(day.AddDays(-i / 2)) : 0,
                20 + i * 37 % 260, 5 + i % 9, 4 + i % 8, 60 + i * 13, day)).TrimEnd('\n')));
        shown = false;
        using var process = Start([app, "--data-dir", data]);
        try
        {
            var window = WaitForFirstPixel(probe, process, GameTitle);
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            var menuPixel = probe.Pixel(window, 270, 480);
            Click(window, MenuButtonCentre(button));
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            shown = probe.Pixel(window, 270, 480) != menuPixel;
            return CpuPercentWhileResting(process.Id);
        }
        finally
        {
            Stop(process);
        }
    }

    private static Vector2 MenuButtonCentre(string button)
    {
        using var game = new HeadlessWorld(rethrowExceptions: false);
        ChromaMergeGame.Install(game.World, BenchKit.ShippedSceneData());
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(30);
        return ToWindow(game, ScreenCentre(game, button));
    }

    internal static string Met(bool met) => met ? "met" : "NOT met";

    internal static string Runs(double[] seconds) =>
        string.Join(", ", seconds.Select(s => (s * 1000).ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>Seconds from starting the process until its window shows a drawn pixel at its centre.</summary>
    private static double TimeToFirstFrame(X11Probe probe, string[] args, string title, out nuint window)
    {
        var start = Stopwatch.GetTimestamp();
        using var process = Start(args);
        try
        {
            window = WaitForFirstPixel(probe, process, title);
            return Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        finally
        {
            Stop(process);
        }
    }

    internal static nuint WaitForFirstPixel(X11Probe probe, Process process, string title)
    {
        var start = Stopwatch.GetTimestamp();
        nuint window = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < LaunchTimeoutSeconds)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"'{title}' ended (exit status {process.ExitCode}) before it drew anything.");
            if (window == 0)
                window = probe.Find(title);
            if (window != 0 && probe.Pixel(window, 270, 480) != 0)
                return window;
            Thread.Sleep(1);
        }

        throw new TimeoutException($"'{title}' drew nothing within {LaunchTimeoutSeconds} s.");
    }

    /// <summary>
    /// Launches, lets the window settle, optionally clicks Play and then the first game's help card's close
    /// button (where the headless scene puts them) and lets the board settle, then returns the process's CPU
    /// time per wall second over the measuring span.
    /// </summary>
    private static double RestingCpu(X11Probe probe, string[] args, string title, bool clickPlay, out bool boardShown, out bool helpClosed)
    {
        boardShown = false;
        helpClosed = false;
        using var process = Start(args);
        try
        {
            var window = WaitForFirstPixel(probe, process, title);
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            if (clickPlay)
            {
                var menuPixel = probe.Pixel(window, 270, 300);
                var (play, closeHelp) = ButtonCentres();
                Click(window, play);
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                boardShown = probe.Pixel(window, 270, 300) != menuPixel;
                var cardPixel = probe.Pixel(window, (int)closeHelp.X, (int)closeHelp.Y);
                Click(window, closeHelp);
                Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
                helpClosed = probe.Pixel(window, (int)closeHelp.X, (int)closeHelp.Y) != cardPixel;
            }

            return CpuPercentWhileResting(process.Id);
        }
        finally
        {
            Stop(process);
        }
    }

    /// <summary>A press and a release, then the pointer away from every button so no hover keeps anything moving.</summary>
    internal static void Click(nuint window, Vector2 at)
    {
        Xdotool($"mousemove --window {window} {at.X:F0} {at.Y:F0} mousedown 1");
        Thread.Sleep(200);
        Xdotool("mouseup 1");
        // Not in the release's frame, or the release would land off the button.
        Thread.Sleep(200);
        Xdotool($"mousemove --window {window} 5 5");
    }

    /// <summary>
    /// Play's centre and that of the first game's help card's close button, in window pixels (origin top
    /// left), found by pressing Play in the same scene built headless on a fresh data folder.
    /// </summary>
    internal static (Vector2 Play, Vector2 CloseHelp) ButtonCentres()
    {
        using var game = new HeadlessWorld(rethrowExceptions: false);
        ChromaMergeGame.Install(game.World, BenchKit.ShippedSceneData());
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(30);
        var play = ScreenCentre(game, ScreensBuilder.PlayButtonName);
        game.Press(play);
        game.Step(3);
        game.Release(play);
        game.Step(60);
        var close = ScreenCentre(game, ScreensBuilder.TutorialCloseButtonName);
        return (ToWindow(game, play), ToWindow(game, close));
    }

    private static Vector2 ScreenCentre(HeadlessWorld game, string button) =>
        game.World.Find(button)?.GetComponent<RectTransform>() is { } rect && rect.Object.ActiveInHierarchy
            ? rect.ScreenRect.Center
            : throw new InvalidOperationException($"No {button} showing in the headless scene.");

    private static Vector2 ToWindow(HeadlessWorld game, Vector2 screen) => new(screen.X, game.World.ScreenHeight - screen.Y);

    /// <summary>User plus system time of a process so far, from /proc.</summary>
    // The process's CPU over the measured stretch, in % of one core per wall second.
    private static double CpuPercentWhileResting(int pid)
    {
        var cpuBefore = ProcessCpuSeconds(pid);
        var wallStart = Stopwatch.GetTimestamp();
        Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
        var cpu = ProcessCpuSeconds(pid) - cpuBefore;
        return cpu / Stopwatch.GetElapsedTime(wallStart).TotalSeconds * 100;
    }

    private static double ProcessCpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name in parentheses may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    // An assembly runs on the dotnet host; anything else (an installed game) is a program of its own.
    internal static Process Start(string[] args)
    {
        var viaHost = args[0].EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(viaHost ? "dotnet" : args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in viaHost ? args : args[1..])
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start dotnet.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    internal static void Stop(Process process)
    {
        if (process.HasExited)
            return;
        // SIGTERM first: the game shuts down cleanly and removes nothing it should keep.
        Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            process.Kill(entireProcessTree: true);
    }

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

    private static void Xdotool(string arguments)
    {
        using var process = Process.Start("xdotool", arguments.Split(' ')) ?? throw new InvalidOperationException("Could not start xdotool.");
        process.WaitForExit();
    }

    /// <summary>Names another build of the game to measure in place of the checkout's, such as the installed /usr/bin/chroma-merge.</summary>
    public const string AppVariable = "CHROMAMERGE_BENCH_APP";

    /// <summary>
    /// The built app of the same configuration as this benchmark (the project reference builds it), or the program
    /// <see cref="AppVariable"/> names.
    /// </summary>
    internal static string AppDll()
    {
        if (Environment.GetEnvironmentVariable(AppVariable) is { Length: > 0 } other)
            return File.Exists(other) ? other : throw new FileNotFoundException($"{AppVariable} names '{other}', which does not exist.");
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Release";
        for (var d = here; d is not null; d = d.Parent)
        {
            var dll = Path.Combine(d.FullName, "src", "ChromaMerge", "bin", configuration, framework, "ChromaMerge.dll");
            if (File.Exists(dll))
                return dll;
        }

        throw new FileNotFoundException($"No built app (src/ChromaMerge/bin/{configuration}/{framework}/ChromaMerge.dll) above {here.FullName}.");
    }
}
