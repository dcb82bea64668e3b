using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The in-game HUD's cost per frame. Headless (BenchmarkDotNet): a game frame with the HUD hidden (the
/// baseline), with the score counting up, and with the numbers standing still, each frame also collecting
/// the UI draw list as the backend does; goal 0 bytes for the steady frame and only the new number's text
/// while counting (one short string per step, none in between). In a window (<c>--hud-frame</c>, under
/// xvfb-run on a headless machine): blocks of board frames without the HUD alternate with blocks of HUD
/// frames while the score counts, with text really drawn; medians, ratio and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    public const string Switch = "--hud-frame";

    /// <summary>Far enough that the count never arrives within a run.</summary>
    private const int FarScore = 10_000_000;

    private const int WarmupFrames = 240;
    private const int Rounds = 12;
    private const int FramesPerBlock = 100;
    private const float FrameTime = 1f / 60f;

    private HeadlessWorld _host = null!;

    private sealed class DrawListCollector : IFrameRenderer
    {
        private readonly UiDrawList _list = new();

        public void Render(World world)
        {
            _list.Collect(world);
            _list.Clear();
        }
    }

    [GlobalSetup(Target = nameof(BoardFrameWithoutHud))]
    public void SetupBoard()
    {
        Launch();
        Hud().SetActive(false);
        _host.Step(60);
    }

    [GlobalSetup(Target = nameof(HudFrameWhileCounting))]
    public void SetupCounting()
    {
        Launch();
        Score().score = FarScore;
        _host.Step(60);
    }

    [GlobalSetup(Target = nameof(HudFrameSteady))]
    public void SetupSteady()
    {
        Launch();
        Score().score = 1234;
        Gui().inGameGUI!.SetScoreTextToCurrentScore();
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "board frame, HUD hidden")]
    public void BoardFrameWithoutHud() => _host.Step();

    [Benchmark(Description = "HUD frame, score counting up")]
    public void HudFrameWhileCounting() => _host.Step();

    [Benchmark(Description = "HUD frame, numbers steady")]
    public void HudFrameSteady() => _host.Step();

    /// <summary>The window run: board frames without the HUD against HUD frames while the score counts.</summary>
    public static int RunInWindow()
    {
        var log = new ConsoleLogSink(LogLevel.Warning);
        var data = BenchKit.ShippedSceneData();
        var folder = Path.Combine(Path.GetTempPath(), "chromamerge-bench-" + Guid.NewGuid().ToString("N"));
        var services = EngineServices.ForTests(folder);
        var clock = services.ManualClock!;
        try
        {
            using var host = RaylibHost.Open(new RaylibHostOptions(FrameRateOverride: 0, EnableAudio: false), log);
            var world = new World(services, host.Pointer);
            host.Attach(world);
            ChromaMergeGame.Install(world, data);
            world.Scenes.LoadNow(GameScene.Name);
            Frames(host, world, clock, 2);
            PressPlay();
            Frames(host, world, clock, WarmupFrames);
            Score().score = FarScore;

            var board = new double[Rounds * FramesPerBlock];
            var hud = new double[Rounds * FramesPerBlock];
            long boardBytes = 0, hudBytes = 0;
            for (var round = 0; round < Rounds; round++)
            {
                Hud().SetActive(false);
                Frames(host, world, clock, 2);
                boardBytes += Block(host, world, clock, board, round);
                Hud().SetActive(true);
                Frames(host, world, clock, 2);
                hudBytes += Block(host, world, clock, hud, round);
            }

            var boardMedian = BenchKit.Median(board);
            var hudMedian = BenchKit.Median(hud);
            var shown = Gui().inGameGUI!.scoreText!.scoreToShow;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                HUD frame benchmark: window {host.Layout.WindowWidth}x{host.Layout.WindowHeight}, {Rounds} rounds of {FramesPerBlock} frames each, unlimited frame rate
                  board frame, no HUD        median {boardMedian:F3} ms   p90 {BenchKit.Percentile(board, 0.9):F3} ms   {(double)boardBytes / board.Length:F1} bytes/frame
                  HUD frame, score counting  median {hudMedian:F3} ms   p90 {BenchKit.Percentile(hud, 0.9):F3} ms   {(double)hudBytes / hud.Length:F1} bytes/frame   ({host.Renderer.LastUiCount} UI items, score shown {shown})
                  ratio HUD/board            {hudMedian / boardMedian:F2}x
                """));
            world.Shutdown();
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(folder);
        }
    }

    private void Launch()
    {
        _host = new HeadlessWorld(frameTime: FrameTime) { Renderer = new DrawListCollector() };
        ChromaMergeGame.Install(_host.World, BenchKit.ShippedSceneData());
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step(2);
        PressPlay();
        _host.Step(120);
    }

    private static long Block(RaylibHost host, World world, ManualClock clock, double[] samples, int round)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < FramesPerBlock; i++)
        {
            var start = Stopwatch.GetTimestamp();
            clock.Advance(FrameTime);
            host.RunFrame(world);
            samples[round * FramesPerBlock + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Frames(RaylibHost host, World world, ManualClock clock, int count)
    {
        for (var i = 0; i < count; i++)
        {
            clock.Advance(FrameTime);
            host.RunFrame(world);
        }
    }

    // What the menu's Play button does.
    private static void PressPlay() =>
        (MainMenuGUI.instance ?? throw new InvalidOperationException("No main menu.")).OnPlayButtonClick();

    private static GUIManager Gui() => GUIManager.instance ?? throw new InvalidOperationException("No GUI manager.");

    private static SceneObject Hud() => Gui().inGameGUI?.Object ?? throw new InvalidOperationException("No HUD.");

    private static ScoreHandler Score() => ScoreHandler.instance ?? throw new InvalidOperationException("No score handler.");

}
