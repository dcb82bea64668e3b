using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Launch;

/// <summary>
/// Starts the game from checked options: loads and validates the scene data next to the executable,
/// resolves the data folder, builds the services and runs the window (or the headless loop).
/// </summary>
public static class GameLauncher
{
    public const string ContentFolder = "content";

    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    public static string SceneDataPath => Path.Combine(AppContext.BaseDirectory, ContentFolder, SceneDataLoader.FileName);

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SceneData data;
        try
        {
            data = SceneDataLoader.Load(SceneDataPath);
            if (Environment.GetEnvironmentVariable(StatisticsServiceAddress.EnvironmentVariable) is { } statistics)
                data = data with { ConsentAnalytics = data.ConsentAnalytics.WithStatisticsService(statistics, StatisticsServiceAddress.EnvironmentVariable) };
        }
        catch (SceneDataException e)
        {
            Console.Error.WriteLine($"chromamerge: bad scene data: {e.Message}");
            return ExitCodes.Usage;
        }

        // The demo player's games never touch the player's own: they keep to a scratch folder unless told.
        var scratch = options.Autoplay && options.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "chromamerge-autoplay-" + Guid.NewGuid().ToString("N"))
            : null;
        try
        {
            return Run(options, data, scratch);
        }
        finally
        {
            DeleteScratch(scratch);
        }
    }

    private static int Run(LaunchOptions options, SceneData data, string? scratch)
    {
        DataFolder folder;
        try
        {
            folder = DataFolder.Resolve(options.DataDir ?? scratch);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"chromamerge: data folder: {e.Message}");
            return ExitCodes.Usage;
        }

        // Writes cut short by a crash or a kill leave their temp files behind; an hour old, no write owns them.
        AtomicFile.DeleteLeftovers(folder.Path, new SystemClock().UtcNow - LeftoverAge);

        if (options.Autoplay && options.Headless)
            return RunHeadlessAutoplay(data, options, folder);

        var log = new ConsoleLogSink(LogLevel.Info);
        var clock = options.FixedStep is null ? null : LaunchServices.FixedStepClock();
        var services = LaunchServices.Build(folder, log, options.Seed, clock);
        using var interrupt = new ConsoleInterrupt();
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(services, data, options, clock, interrupt.Token)
                : WindowRunner.Run(services, data, options, clock, interrupt.Token);
        }
        catch (Exception e)
        {
            log.Error($"The game stopped on an unexpected error: {e}");
            return ExitCodes.Failure;
        }
        finally
        {
            // Quitting waits for the last save and preference writes.
            services.Writer?.Dispose();
        }
    }

    // Without the console log: the run's own lines are its output.
    private static int RunHeadlessAutoplay(SceneData data, LaunchOptions options, DataFolder folder)
    {
        using var interrupt = new ConsoleInterrupt();
        try
        {
            return HeadlessAutoplay.Run(data, options, folder.Path, Console.Out, interrupt.Token);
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
