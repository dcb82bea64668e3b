using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;
using Raylib_cs;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The game scene drawn in a real Raylib window against an empty Raylib frame of the same window, in one
/// process and one run: both medians, their ratio, and managed bytes allocated per board frame. A window
/// loop does not fit BenchmarkDotNet's separate-process harness, so this is a measured loop of its own,
/// started with <c>--board-frame</c> under a display (xvfb-run on a headless machine). Frame rate is
/// unlimited; blocks of empty and board frames alternate so drift in the machine hits both alike. The board
/// is drawn as the game draws it (static layers and the still HUD from their kept pictures) and, for
/// reference, piece by piece; the two pictures are compared pixel by pixel.
/// Goal: the board frame within 1.5× of the empty frame, the same picture (within 2 levels per channel on
/// soft edges), and 0 bytes per steady frame.
/// </summary>
public static class BoardFrameBenchmarks
{
    public const string Switch = "--board-frame";

    private const int WarmupFrames = 240;
    private const int Rounds = 12;
    private const int FramesPerBlock = 100;
    private const float FrameTime = 1f / 60f;
    private const int SettleFrames = 60;
    private const string PlayButtonName = "PlayButton";
    private const string HelpCloseButtonName = "TutorialCloseButton";

    // Long enough for the runtime to finish moving the frame's methods to their optimised code: its
    // instrumented steps allocate a few bytes now and then, which would show as the frame's own.
    private static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(3);

    public static int Run()
    {
        var log = new ConsoleLogSink(LogLevel.Warning);
        var data = BenchKit.ShippedSceneData();
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-bench-" + Guid.NewGuid().ToString("N"));
        var services = EngineServices.ForTests(folder);
        var clock = services.ManualClock!;
        try
        {
            using var host = RaylibHost.Open(new RaylibHostOptions(FrameRateOverride: 0, EnableAudio: false), log);
            // A scripted pointer, so the loop can press the start screen's Play as a player would.
            var pointer = new ScriptedPointer();
            var world = new World(services, pointer);
            host.Attach(world);
            ChromaMergeGame.Install(world, data);
            world.Scenes.LoadNow(GameScene.Name);
            StartPlaying(host, world, clock, pointer);
            var helpShowing = world.Find(HelpCloseButtonName) is { ActiveInHierarchy: true };

            var warmupStart = Stopwatch.GetTimestamp();
            for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(warmupStart) < WarmupTime; i++)
            {
                host.DrawEmptyFrame();
                BoardFrame(host, world, clock);
            }

            var empty = new double[Rounds * FramesPerBlock];
            var board = new double[Rounds * FramesPerBlock];
            var uncached = new double[Rounds * FramesPerBlock];
            long boardBytes = 0;
            var redraws = 0;
            for (var round = 0; round < Rounds; round++)
            {
                for (var i = 0; i < FramesPerBlock; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    host.DrawEmptyFrame();
                    empty[round * FramesPerBlock + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < FramesPerBlock; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    BoardFrame(host, world, clock);
                    board[round * FramesPerBlock + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    redraws += host.Renderer.LastCacheRedraws;
                }

                boardBytes += GC.GetAllocatedBytesForCurrentThread() - before;

                host.Renderer.CacheStaticLayers = false;
                for (var i = 0; i < FramesPerBlock; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    BoardFrame(host, world, clock);
                    uncached[round * FramesPerBlock + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }

                host.Renderer.CacheStaticLayers = true;
            }

            // The last timed block drew piece by piece; one frame as the game draws it, for its counts.
            BoardFrame(host, world, clock);
            var (sprites, uiItems, uiKept) = (host.Renderer.LastSpriteCount, host.Renderer.LastUiCount, host.Renderer.LastUiKept);
            var (differing, largest) = ComparePictures(host, world, clock, folder);

            var layout = host.Layout;
            var emptyMedian = BenchKit.Median(empty);
            var boardMedian = BenchKit.Median(board);
            var bytesPerFrame = (double)boardBytes / board.Length;
            var ratio = boardMedian / emptyMedian;
            var report = string.Create(CultureInfo.InvariantCulture, $"""
                Board frame benchmark: window {layout.WindowWidth}x{layout.WindowHeight}, {Rounds} rounds of {FramesPerBlock} frames each, unlimited frame rate
                  empty Raylib frame   median {emptyMedian:F3} ms   p90 {BenchKit.Percentile(empty, 0.9):F3} ms
                  game board frame     median {boardMedian:F3} ms   p90 {BenchKit.Percentile(board, 0.9):F3} ms   ({sprites} sprites, {uiItems} UI items{(uiKept ? " laid from their kept picture" : "")})
                  ratio board/empty    {ratio:F2}x   (goal <= 1.50x: {(ratio <= 1.5 ? "met" : "NOT met")}; first game's help card closed before measuring: {(helpShowing ? "NO" : "yes")})
                  sprite by sprite     median {BenchKit.Median(uncached):F3} ms   ratio {BenchKit.Median(uncached) / emptyMedian:F2}x (the board layer and the HUD not kept; kept layer redrawn {redraws} times in the timed frames)
                  picture kept vs not  {differing} pixels differ, by at most {largest} levels   (goal <= 2 levels: {(largest <= 2 ? "met" : "NOT met")})
                  managed allocation   {bytesPerFrame:F1} bytes per board frame   (goal 0: {(boardBytes == 0 ? "met" : "NOT met")})
                """);
            Console.WriteLine(report);
            world.Shutdown();
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(folder);
        }
    }

    /// <summary>Lets the launch settle, then presses Play if a start screen shows one and closes the first game's help card, letting each screen go.</summary>
    private static void StartPlaying(RaylibHost host, World world, ManualClock clock, ScriptedPointer pointer)
    {
        for (var i = 0; i < SettleFrames; i++)
            BoardFrame(host, world, clock);
        Click(host, world, clock, pointer, PlayButtonName);
        // A first game opens the help card over the board; a player reads it and closes it.
        Click(host, world, clock, pointer, HelpCloseButtonName);
    }

    private static void Click(RaylibHost host, World world, ManualClock clock, ScriptedPointer pointer, string buttonName)
    {
        if (world.Find(buttonName)?.GetComponent<RectTransform>() is not { } button || !button.Object.ActiveInHierarchy)
            return;
        var centre = button.ScreenRect.Center;
        pointer.Press(centre);
        for (var i = 0; i < 3; i++)
            BoardFrame(host, world, clock);
        pointer.Release(centre);
        for (var i = 0; i < SettleFrames; i++)
            BoardFrame(host, world, clock);
    }

    /// <summary>The same still board drawn with and without the kept layer: pixels that differ, and by how much at most.</summary>
    private static (int Differing, int Largest) ComparePictures(RaylibHost host, World world, ManualClock clock, string folder)
    {
        Directory.CreateDirectory(folder);
        var kept = Path.Combine(folder, "kept.png");
        var drawn = Path.Combine(folder, "drawn.png");
        host.Renderer.CapturePath = kept;
        host.RunFrame(world);
        host.Renderer.CacheStaticLayers = false;
        host.Renderer.CapturePath = drawn;
        host.RunFrame(world);
        host.Renderer.CacheStaticLayers = true;
        var a = Raylib.LoadImage(kept);
        var b = Raylib.LoadImage(drawn);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
                throw new InvalidOperationException("The two pictures differ in size.");
            int differing = 0, largest = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    var d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                    if (d > 0)
                        differing++;
                    largest = Math.Max(largest, d);
                }
            }

            return (differing, largest);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private static void BoardFrame(RaylibHost host, World world, ManualClock clock)
    {
        clock.Advance(FrameTime);
        host.RunFrame(world);
    }

}
