using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The frame in which the player presses share on the game-over card (the sticker copied for the dialog, the
/// clipboard, the dialog opened, the save handed to a worker), and the same for a share of text alone, against
/// a frame of the card with the dialog open; and the PNG encoding of the shared score card, which runs on the worker
/// and never in a frame; and the composition of the designed score card, which the first share after a game over makes in
/// its frame. The share frame is one frame per press: it must stay far inside a 60 Hz frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[IterationCount(60)]
public class ShareBenchmarks
{
    private HeadlessWorld _host = null!;
    private GameOverGUI _card = null!;
    private Color32[] _scoreCard = null!;
    private string _pictures = "";
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessWorld { Renderer = new WindowDrawLists() };
        ChromaMergeGame.Install(_host.World, BenchKit.ShippedSceneData());
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        MainMenuGUI.instance!.OnPlayButtonClick();
        _host.Step(120);
        VeltraGameManager.instance!.GameOver(0f, doNoMoreMovesAnimation: false);
        _host.Step(30);
        _card = GUIManager.instance!.gameOverGUI!;
        _pictures = Path.Combine(Path.GetTempPath(), "chromamerge-bench-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_pictures);
        NativeShare.Of(_host.World).PicturesFolder = _pictures;
        _text = ScoreShare.ShareText(BenchKit.ShippedSceneData().Sharing.ShareRedirectLink, 120);
        // The dialog is built by the first share; the measured ones reuse it, as every later share does.
        _card.OnShareButtonClick();
        _host.Step(30);
        _scoreCard = ComposeScoreCard();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NativeShare.Of(_host.World).Dialog?.Save?.Completion.GetAwaiter().GetResult();
        _host.Dispose();
        BenchKit.DeleteQuietly(_pictures);
    }

    [Benchmark(Baseline = true)]
    public void GameOverCardFrame() => _host.Step();

    /// <summary>One picture at a time, as a player's presses come: the previous save has ended before the next press.</summary>
    [IterationSetup(Target = nameof(ShareFrame))]
    public void LetThePreviousSaveEnd() => NativeShare.Of(_host.World).Dialog?.Save?.Completion.GetAwaiter().GetResult();

    [Benchmark]
    public void ShareFrame()
    {
        _card.OnShareButtonClick();
        _host.Step();
    }

    /// <summary>The same frame for a share of the text alone: what the dialog and the clipboard cost without the picture.</summary>
    [Benchmark]
    public void TextShareFrame()
    {
        NativeShare.Of(_host.World).Share(_text);
        _host.Step();
    }

    [Benchmark]
    public byte[] EncodeScoreCardOnWorker() => PngEncoder.Encode(_scoreCard, ScoreCard.Size, ScoreCard.Size);

    /// <summary>
    /// The designed score card composed from the board picture, as the first share after a game over does in its
    /// frame (without its words, which only a window's painter adds).
    /// </summary>
    [Benchmark]
    public Color32[] ComposeScoreCard()
    {
        var board = ScreenshotShareManager.instance!.mainScreenshot!;
        return ScoreCard.Compose(ScoreCard.ContentFor(_host.World), board.Pixels, board.Width, board.Height, painter: null);
    }
}
