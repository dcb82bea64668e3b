using System.Diagnostics;
using System.Globalization;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The designed score card with its words, as a window's first share after a game over makes it in that frame
/// (<c>--score-card</c>; needs no display): the card of a played daily challenge with colour symbols on, composed
/// with the system fonts again and again, timed per card, and its picture written to the temp folder to look at.
/// </summary>
public static class ScoreCardBenchmark
{
    public const string Switch = "--score-card";

    private const int Cards = 30;

    public static int Run()
    {
        using var host = new HeadlessWorld(rethrowExceptions: false);
        host.Services.ManualClock!.UtcNow = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        host.Services.Preferences.SetInt(AccessSettings.ColourSymbolsKey, 1);
        ChromaMergeGame.Install(host.World, BenchKit.ShippedSceneData());
        host.World.Scenes.LoadNow(GameScene.Name);
        host.Step();
        VeltraGameManager.instance!.StartDaily();
        host.Step(120);
        ScoreHandler.instance!.score = 1234;
        VeltraGameManager.instance.GameOver(0f, doNoMoreMovesAnimation: false);
        host.Step(30);
        var board = ScreenshotShareManager.instance!.mainScreenshot!;
        var painter = new RaylibTextPainter(new MemoryLogSink());
        var content = ScoreCard.ContentFor(host.World);
        var times = new double[Cards];
        Color32[] card = [];
        for (var i = 0; i < Cards; i++)
        {
            var start = Stopwatch.GetTimestamp();
            card = ScoreCard.Compose(content, board.Pixels, board.Width, board.Height, painter);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var path = Path.Combine(Path.GetTempPath(), "chromamerge-score-card.png");
        File.WriteAllBytes(path, PngEncoder.Encode(card, ScoreCard.Size, ScoreCard.Size));
        var first = times[0];
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            Score card benchmark ({Cards} cards of {ScoreCard.Size} x {ScoreCard.Size} with their words, board {board.Width} x {board.Height})
              first card {first:F1} ms (the runtime's first pass), median {times[Cards / 2]:F1} ms, fastest {times[0]:F1} ms
              picture written to {path}
            """));
        return 0;
    }
}
