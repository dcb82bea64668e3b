using System.Globalization;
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
/// </summary>
public static class WindowSoakBenchmarks
{
    public const string Switch = "--window-soak";

    private const int Games = 50;
    private const float FrameTime = 1f / 60f;

    public static int Run()
    {
        var log = new ConsoleLogSink(LogLevel.Error);
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-bench-" + Guid.NewGuid().ToString("N"));
        var services = EngineServices.ForTests(folder);
        var clock = services.ManualClock!;
        var rss = new List<long>();
        try
        {
            using var host = RaylibHost.Open(new RaylibHostOptions(FrameRateOverride: 0, EnableAudio: false), log);
            var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = Games };
            var world = new World(services, player);
            host.Attach(world);
            ChromaMergeGame.Install(world, BenchKit.ShippedSceneData());
            world.Scenes.LoadNow(GameScene.Name);
            player.Attach(world);
            player.GameFinished += result =>
            {
                rss.Add(ResidentKilobytes());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game {rss.Count}: {result.Moves} moves, resident {rss[^1] / 1024.0:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB"));
            };
            for (long frame = 0; !player.IsFinished && frame < 5_000_000; frame++)
            {
                player.Think();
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

    private static long ResidentKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }

        return 0;
    }
}
