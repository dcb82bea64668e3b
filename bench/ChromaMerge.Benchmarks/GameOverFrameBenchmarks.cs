using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The frames of the game-over sequence in a real window (<c>--game-over</c>, under xvfb-run on a headless
/// machine), after the demo player has played one game to its end (a full board, seeded): the card opens, the board picture and the share sticker are taken, and the preview shows. Each
/// round opens the card again, which takes both pictures afresh; every frame from the opening until the
/// preview shows (and a few after) is timed and its managed bytes counted, against frames of the card at rest
/// in the same run. Goal: no frame of the sequence over the 16.7 ms budget, and no picture-sized allocation
/// per sequence once the buffers exist. The last pictures are written beside the report, for comparing.
/// </summary>
public static class GameOverFrameBenchmarks
{
    public const string Switch = "--game-over";

    private const int WarmupFrames = 240;
    private const int MaxGameFrames = 60_000;
    private const int Rounds = 20;
    private const int RestFrames = 60;
    private const int FramesAfterPreview = 3;
    private const int MaxSequenceFrames = 30;
    private const float FrameTime = 1f / 60f;
    private const double BudgetMs = 1000.0 / 60.0;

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
            // The player stops at its game's end, so the card then stays still for the measured openings.
            var player = new DemoPlayer(DemoPlayerPacing.Fast) { GamesToPlay = 1 };
            var world = new World(services, player);
            player.Attach(world);
            host.Attach(world);
            ChromaMergeGame.Install(world, data);
            world.Scenes.LoadNow(GameScene.Name);
            for (var i = 0; i < MaxGameFrames && !player.IsFinished; i++)
                Frames(host, world, clock, 1);
            if (!player.IsFinished)
                throw new InvalidOperationException($"The demo game did not end within {MaxGameFrames} frames.");
            DeclineOffer(host, world, clock);
            Frames(host, world, clock, WarmupFrames);

            var card = GUIManager.instance?.gameOverGUI ?? throw new InvalidOperationException("No game-over screen.");
            var preview = card.screenshotPreviewImage ?? throw new InvalidOperationException("No preview image.");
            if (!card.Object.ActiveInHierarchy)
                throw new InvalidOperationException("The game-over card is not showing.");

            var rest = new List<double>();
            var sequence = new List<double>();
            long restBytes = 0, sequenceBytes = 0, worstFrameBytes = 0;
            var worstFrames = new double[Rounds];
            var byPosition = new double[MaxSequenceFrames];
            var framesPerSequence = 0;
            for (var round = 0; round < Rounds; round++)
            {
                restBytes += Timed(host, world, clock, RestFrames, rest, out _);
                GUIManager.HideGameOverGUI();
                Frames(host, world, clock, 2);
                GUIManager.ShowGameOverGUI();
                var frames = 0;
                var after = 0;
                var worst = 0.0;
                while (frames < MaxSequenceFrames && after < FramesAfterPreview)
                {
                    var bytes = Timed(host, world, clock, 1, sequence, out var ms);
                    sequenceBytes += bytes;
                    worstFrameBytes = Math.Max(worstFrameBytes, bytes);
                    worst = Math.Max(worst, ms);
                    byPosition[frames] = Math.Max(byPosition[frames], ms);
                    frames++;
                    if (preview.Enabled)
                        after++;
                }

                worstFrames[round] = worst;
                framesPerSequence = frames;
            }

            var textures = TextureRegistry.Of(world);
            var shots = ScreenshotShareManager.instance!;
            var mainPng = Path.Combine(Path.GetTempPath(), "chromamerge-gameover-board.png");
            var stickerPng = Path.Combine(Path.GetTempPath(), "chromamerge-gameover-sticker.png");
            var cardPng = Path.Combine(Path.GetTempPath(), "chromamerge-gameover-card.png");
            Write(shots.mainScreenshot, mainPng);
            Write(shots.shareStickerScreenshot, stickerPng);
            host.Renderer.CapturePath = cardPng;
            host.RunFrame(world);

            var worstAll = worstFrames.Max();
            var restMedian = BenchKit.Median([.. rest]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                Game-over frame benchmark: window {host.Layout.WindowWidth}x{host.Layout.WindowHeight}, {Rounds} openings of the card, {framesPerSequence} frames each timed, unlimited frame rate
                  card at rest         median {restMedian:F3} ms   p90 {BenchKit.Percentile([.. rest], 0.9):F3} ms   worst {rest.Max():F3} ms   {(double)restBytes / rest.Count:F1} bytes/frame
                  sequence frames      median {BenchKit.Median([.. sequence]):F3} ms   worst {worstAll:F3} ms   (worst per opening: median {BenchKit.Median(worstFrames):F3} ms, first {worstFrames[0]:F3} ms)
                  worst by frame       {string.Join("  ", byPosition.Take(framesPerSequence).Select(ms => ms.ToString("F2", CultureInfo.InvariantCulture)))} ms
                  budget               {BudgetMs:F1} ms   (goal: no sequence frame over it: {(worstAll <= BudgetMs ? "met" : "NOT met")})
                  managed allocation   {(double)sequenceBytes / Rounds:F0} bytes per opening, worst frame {worstFrameBytes} bytes
                  live textures        {textures.LiveCount}
                  pictures             {mainPng}, {stickerPng}, {cardPng}
                """));
            world.Shutdown();
            return 0;
        }
        finally
        {
            BenchKit.DeleteQuietly(folder);
        }
    }

    /// <summary>
    /// The continue offer comes between the game's end and the card; a player who stopped at the end leaves it open.
    /// No thanks is pressed from code, as Enter presses it, once the banner before it has run.
    /// </summary>
    private static void DeclineOffer(RaylibHost host, World world, ManualClock clock)
    {
        const int MaxOfferFrames = 600;
        for (var i = 0; i < MaxOfferFrames; i++)
        {
            var offer = GUIManager.instance?.oneMoreChanceGUI?.Object;
            if (offer is { ActiveInHierarchy: true }
                && offer.FindChild(ScreensBuilder.NoThanksButtonName)?.GetComponent<Button>() is { } decline && decline.Press())
                return;
            if (GUIManager.instance?.gameOverGUI?.Object.ActiveInHierarchy == true)
                return;
            Frames(host, world, clock, 1);
        }

        throw new InvalidOperationException($"Neither the continue offer nor the game-over card showed within {MaxOfferFrames} frames of the game's end.");
    }

    private static void Write(Texture? texture, string path)
    {
        if (texture?.Pixels is { } pixels)
            File.WriteAllBytes(path, PngEncoder.Encode(pixels, texture.Width, texture.Height));
    }

    private static long Timed(RaylibHost host, World world, ManualClock clock, int count, List<double> samples, out double last)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        last = 0;
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            clock.Advance(FrameTime);
            host.RunFrame(world);
            last = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            samples.Add(last);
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
}
