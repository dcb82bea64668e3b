using System.Runtime.ExceptionServices;
using System.Text;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Launch;

/// <summary>
/// Starts the game from checked options: loads and validates the scene data next to the executable,
/// resolves the data folder, builds the services and runs the window (or the headless loop). A window run
/// does all that on a worker while the window opens, and closes the window again when it fails.
/// </summary>
public static class GameLauncher
{
    public const string ContentFolder = "content";

    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    /// <summary>Set to <c>debug</c> to see the log's Debug lines on the terminal too (the native libraries' output among them).</summary>
    public const string LogLevelVariable = "CHROMAMERGE_LOG";

    /// <summary>How long a window launch waits for its set-up worker; far past any real disk, short of a player giving up.</summary>
    private static readonly TimeSpan SetUpLimit = TimeSpan.FromSeconds(30);

    /// <summary>How long a quit (the window already closed) waits for requests still on their way, a score report.</summary>
    public static readonly TimeSpan RequestsAtQuit = TimeSpan.FromSeconds(2);

    public const string RequestsFinishedLine = "Every request on its way at quit has finished.";

    public static string SceneDataPath => Path.Combine(AppContext.BaseDirectory, ContentFolder, SceneDataLoader.FileName);

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The demo player's games never touch the player's own: they keep to a scratch folder unless the folder is the demo's.
        var scratch = options.Autoplay
            ? Path.Combine(Path.GetTempPath(), "chromamerge-autoplay-" + Guid.NewGuid().ToString("N"))
            : null;
        try
        {
            using var interrupt = new ConsoleInterrupt();
            return options.Headless ? RunHeadless(options, scratch, interrupt.Token) : RunInWindow(options, scratch, interrupt.Token, interrupt.Finish);
        }
        finally
        {
            DeleteScratch(scratch);
        }
    }

    private static int RunHeadless(LaunchOptions options, string? scratch, CancellationToken stop)
    {
        var log = new ConsoleLogSink(ConsoleLevel());
        var clock = FixedStepClock(options);
        // The demo player's run has no console log: its own lines are its output.
        var setup = SetUp(options, scratch, options.Autoplay ? null : log, clock);
        using var held = setup.Lock;
        if (setup.InUse is { } inUse)
            return RefuseInUse(inUse);
        if (setup.Problem is { } problem)
            return Refuse(problem);
        if (options.Autoplay)
            return RunHeadlessAutoplay(setup.Data!, options, setup.Folder!, stop);
        var services = setup.Services!;
        return RunGame(services, () => HeadlessRunner.Run(services, setup.Data!, options, clock, stop));
    }

    private static int RunInWindow(LaunchOptions options, string? scratch, CancellationToken stop, CancellationToken finish)
    {
        var log = new ConsoleLogSink(ConsoleLevel());
        var clock = FixedStepClock(options);
        // Opening the window is most of a launch; what needs no window is made beside it, the game's world too.
        var settingUp = Task.Run(() => WithPreparedGame(SetUp(options, scratch, log, clock), options));
        var window = WindowRunner.Open(options, log);
        Setup setup;
        try
        {
            // Bounded, and a stop signal ends the wait: whatever a worker meets in the data folder, the launch
            // never waits for it forever.
            switch (WaitHandle.WaitAny([((IAsyncResult)settingUp).AsyncWaitHandle, stop.WaitHandle], SetUpLimit))
            {
                case 0:
                    setup = settingUp.GetAwaiter().GetResult();
                    break;
                case 1:
                    window.Host?.Dispose();
                    log.Info("Stopped before the first frame: interrupted.");
                    return ExitCodes.Ok;
                default:
                    window.Host?.Dispose();
                    Console.Error.WriteLine($"chromamerge: the launch did not finish within {SetUpLimit.TotalSeconds:0} s (reading the scene data or the data folder); stopped.");
                    return ExitCodes.Failure;
            }
        }
        catch
        {
            window.Host?.Dispose();
            throw;
        }

        using var held = setup.Lock;
        if (setup.InUse is { } inUse)
        {
            var status = RefuseInUse(inUse);
            if (window.Host is { } shown)
                AlreadyRunningWindow.Run(shown, inUse, options, stop);
            return status;
        }

        // A refused file or folder counts before the window: the run stops as it would have without one.
        if (setup.Problem is { } problem)
        {
            window.Host?.Dispose();
            return Refuse(problem);
        }

        var services = setup.Services!;
        if (window.Host is not { } host)
        {
            return RunGame(services, () =>
            {
                if (window.Error is { } error)
                    ExceptionDispatchInfo.Throw(error);
                Console.Error.WriteLine($"chromamerge: {window.Problem} Use --headless to run without one.");
                return ExitCodes.Failure;
            });
        }

        return RunGame(services, () =>
        {
            if (setup.GameError is { } error)
            {
                host.Dispose();
                error.Throw();
            }

            return WindowRunner.Run(host, setup.Game!, options, clock, stop, finish, setup.Placement, setup.Input);
        });
    }

    /// <summary>
    /// What a run needs before its first frame, or the message that stops it with status 2. A window run also
    /// brings its prepared game, or the error that stopped preparing it (reported as any error of the run is).
    /// </summary>
    private sealed record Setup(SceneData? Data, DataFolder? Folder, EngineServices? Services, string? Problem)
    {
        /// <summary>Held from before the first file in the folder is touched until the process ends.</summary>
        public DataFolderLock? Lock { get; init; }

        /// <summary>Another copy of the game holds the folder: the message, and nothing was touched.</summary>
        public string? InUse { get; init; }

        public WindowRunner.PreparedGame? Game { get; init; }

        /// <summary>What <c>--input</c> plays instead of the mouse and keyboard.</summary>
        public InputScript? Input { get; init; }

        public ExceptionDispatchInfo? GameError { get; init; }

        /// <summary>Where the window was left at the last launch; null for a default place (or a size given on the command line).</summary>
        public WindowPlacement? Placement { get; init; }
    }

    private static Setup WithPreparedGame(Setup setup, LaunchOptions options)
    {
        if (setup is not { Services: { } services, Data: { } data })
            return setup;
        try
        {
            // A size asked for on the command line wins over the size the window was left at.
            var placement = options.WindowWidth is null ? WindowPlacementFile.Read(services.Data, services.Log) : null;
            return setup with { Game = WindowRunner.Prepare(services, data, options), Placement = placement };
        }
        catch (Exception e)
        {
            return setup with { GameError = ExceptionDispatchInfo.Capture(e) };
        }
    }

    /// <param name="log">The services' log; null builds no services.</param>
    private static Setup SetUp(LaunchOptions options, string? scratch, ILog? log, ManualClock? clock)
    {
        SceneData data;
        try
        {
            data = SceneDataLoader.Load(SceneDataPath);
        }
        catch (SceneDataException e)
        {
            return new Setup(null, null, null, $"bad scene data: {e.Message}");
        }

        InputScript? input = null;
        try
        {
            input = options.InputPath is { } inputPath ? InputScript.Read(inputPath) : null;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return new Setup(null, null, null, $"--input {options.InputPath}: {e.Message}");
        }

        try
        {
            if (Environment.GetEnvironmentVariable(StatisticsServiceAddress.EnvironmentVariable) is { } statistics)
                data = data with { ConsentAnalytics = data.ConsentAnalytics.WithStatisticsService(statistics, StatisticsServiceAddress.EnvironmentVariable) };
        }
        catch (SceneDataException e)
        {
            // The setting is the deployment's, not the scene file's: named as what it is.
            return new Setup(null, null, null, $"bad environment variable {e.Message}");
        }

        DataFolder folder;
        try
        {
            folder = DataFolder.Resolve(scratch is null ? options.DataDir : DemoFolder.Choose(options.DataDir, scratch, data), log);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            return new Setup(null, null, null, $"data folder: {e.Message}");
        }

        // Before anything in the folder is read or written: two games on one folder undo each other's progress.
        if (DataFolderLock.TryTake(folder) is not { } folderLock)
        {
            return new Setup(null, folder, null, null)
            {
                InUse = $"Chroma Merge is already running with this data folder ({folder.Path}). Close the other copy first, or give this one another folder with --data-dir.",
            };
        }

        if (!folderLock.IsHeld)
            log?.Warning($"The data folder '{folder.Path}' cannot hold the lock '{folderLock.Path}'; a second copy of the game on it would not be stopped.");
        if (!options.Autoplay && log is not null)
            DemoFolder.HandOver(folder, log);

        // Writes cut short by a crash or a kill leave their temp files behind; an hour old, no write owns them.
        AtomicFile.DeleteLeftovers(folder.Path, new SystemClock().UtcNow - LeftoverAge);
        var services = log is null ? null : LaunchServices.Build(folder, log, options.Seed, clock, options.UtcStart);
        return new Setup(data, folder, services, null) { Lock = folderLock, Input = input };
    }

    private static int RefuseInUse(string message)
    {
        Console.Error.WriteLine($"chromamerge: {message}");
        return ExitCodes.AlreadyRunning;
    }

    private static LogLevel ConsoleLevel() =>
        Enum.TryParse<LogLevel>(Environment.GetEnvironmentVariable(LogLevelVariable), ignoreCase: true, out var level) && Enum.IsDefined(level)
            ? level
            : LogLevel.Info;

    private static int Refuse(string problem)
    {
        Console.Error.WriteLine($"chromamerge: {problem}");
        return ExitCodes.Usage;
    }

    private static ManualClock? FixedStepClock(LaunchOptions options) =>
        options.FixedStep is null ? null : LaunchServices.FixedStepClock(options.UtcStart);

    private static int RunGame(EngineServices services, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            services.Log.Error($"The game stopped on an unexpected error: {e}");
            return ExitCodes.Failure;
        }
        finally
        {
            // Quitting waits for the last save and preference writes.
            services.Writer?.Dispose();
            FinishRequests(services);
        }
    }

    // A report sent just before the quit would die with the process: it gets a short while, then is given up.
    private static void FinishRequests(EngineServices services)
    {
        try
        {
            var pending = services.Http.InFlight;
            if (pending == 0)
                return;
            services.Log.Info($"Waiting up to {RequestsAtQuit.TotalSeconds:0} s for {pending} request(s) still on their way (a score report).");
            if (services.Http.WhenIdle().Wait(RequestsAtQuit))
                services.Log.Info(RequestsFinishedLine);
            else
                services.Log.Warning($"Gave up on {services.Http.InFlight} request(s) still on their way at quit; they are lost.");
        }
        catch (Exception e)
        {
            services.Log.Warning($"Waiting for the requests on their way at quit failed: {e.Message}");
        }
    }

    private static int RunHeadlessAutoplay(SceneData data, LaunchOptions options, DataFolder folder, CancellationToken stop)
    {
        try
        {
            return HeadlessAutoplay.Run(data, options, folder.Path, Console.Out, stop);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"chromamerge: autoplay stopped: {e.Message}");
            return ExitCodes.Failure;
        }
    }

    private static void DeleteScratch(string? scratch)
    {
        if (scratch is null || !Directory.Exists(scratch))
            return;
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
