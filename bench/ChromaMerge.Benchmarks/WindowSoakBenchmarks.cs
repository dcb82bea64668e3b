using System.Globalization;
using System.Runtime.InteropServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The demo player plays 50 games in a real Raylib window, as fast as the frames go (the window's own demo is
/// paced to be watched, about a second a move), and the process's resident memory is read after each game.
/// Started with <c>--window-soak</c> under a display. Goal: the resident memory after the last game within a
/// few megabytes of that after the first, with no steady climb between.
/// <c>--window-soak N [--trim] [--extras]</c> plays N games; <c>--trim</c> hands the C heap's free pages back to the
/// system (malloc_trim) before each reading, so what stays is memory in use rather than memory the allocator keeps;
/// <c>--extras</c> lets the player use bombs, undo and the continue offer. Each reading splits the resident memory
/// into anonymous pages (heaps) and file pages (mapped libraries and fonts), and gives the managed heap's commit.
/// </summary>
public static partial class WindowSoakBenchmarks
{
    public const string Switch = "--window-soak";

    private const int Games = 50;
    private const float FrameTime = 1f / 60f;

    public static int Run(IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var games = options.Count > 0 && int.TryParse(options[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : Games;
        var trim = options.Contains("--trim");
        var extras = options.Contains("--extras");
        var log = new ConsoleLogSink(LogLevel.Error);
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-bench-" + Guid.NewGuid().ToString("N"));
        var services = EngineServices.ForTests(folder);
        var clock = services.ManualClock!;
        var rss = new List<long>();
        try
        {
            using var host = RaylibHost.Open(new RaylibHostOptions(FrameRateOverride: 0, EnableAudio: false), log);
            var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = games, Extras = extras ? DemoPlayerExtras.Often(1) : null };
            var world = new World(services, player);
            host.Attach(world);
            ChromaMergeGame.Install(world, BenchKit.ShippedSceneData());
            world.Scenes.LoadNow(GameScene.Name);
            player.Attach(world);
            player.GameFinished += result =>
            {
                if (trim)
                    _ = MallocTrim(0);
                var status = Status();
                rss.Add(status.GetValueOrDefault("VmRSS"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game {rss.Count}: {result.Moves} moves, resident {rss[^1] / 1024.0:F1} MB (anonymous {status.GetValueOrDefault("RssAnon") / 1024.0:F1}, files {status.GetValueOrDefault("RssFile") / 1024.0:F1}), managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB of {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} MB committed"));
            };
            for (long frame = 0; !player.IsFinished && frame < 5_000_000; frame++)
            {
                // The world polls the player as its pointer, and each poll is the player's frame of thinking.
                clock.Advance(FrameTime);
                host.RunFrame(world);
            }

            world.Shutdown();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        if (rss.Count < 2)
            return 1;
        var tenth = Math.Max(1, rss.Count / 10);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident after game 1: {rss[0] / 1024.0:F1} MB, game {tenth}: {rss[tenth - 1] / 1024.0:F1} MB, game {rss.Count}: {rss[^1] / 1024.0:F1} MB, highest {rss.Max() / 1024.0:F1} MB"));
        return 0;
    }

    // The kilobyte lines of /proc/self/status (VmRSS, RssAnon, RssFile, ...).
    private static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line.EndsWith(" kB", StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), CultureInfo.InvariantCulture, out var kb))
                values[line[..colon]] = kb;
        }

        return values;
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
