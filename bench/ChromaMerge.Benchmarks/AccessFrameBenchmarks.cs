using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// What the aids to play cost a frame, with the draw list built as the window builds it, on a board of 44
/// blocks. A shape held and moving over the board with the landing preview off, and on (the release test every
/// frame, the forecast again whenever the cells under the blocks change); the forecast alone; and a play frame
/// with colour symbols off and on (a symbol sprite more per block). Goals: the previewed hold and the play frame
/// with symbols each within 1.5× of the frame without, and under a tenth of a millisecond.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class AccessFrameBenchmarks
{
    private const int FramesPerIteration = 8;
    private const int PathSteps = 28;

    // Forty-four blocks in four colours with room left in the middle rows, so the held shape fits along its way.
    private static readonly string[] Board =
    [
        "RRRRBBGG",
        "YGBBRGGY",
        "Y......Y",
        "Y......Y",
        "BBYR.RBY",
        "RBY.RGGG",
        "RBYYR.GB",
        "GGGBRRBB",
    ];

    private HeadlessWorld _host = null!;
    private Tetrimo _shape = null!;
    private Vector3[] _path = [];
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessWorld { Renderer = new BenchKit.DrawList() };
        ChromaMergeGame.Install(_host.World, BenchKit.ShippedSceneData());
        // As a player who has closed the first game's how-to-play card, which would take the presses.
        _host.Services.Preferences.SetInt(TutorialManager.HasTutorialEverBeenShownKey, 1);
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        MainMenuGUI.instance!.OnPlayButtonClick();
        _host.Step(120);
        BenchKit.PlaceBlocks(Board);
        _host.Step();
        _shape = TetrimoSpawner.instance!.spawnedTetrimos.First(s => s is not null)!;
        var grid = Grid.instance!;
        // Along the free rows and back, a quarter of a cell a frame: the cells under the blocks change every few frames.
        var from = grid.gridPieces[2 * 8 + 1].Transform.Position;
        var to = grid.gridPieces[3 * 8 + 6].Transform.Position;
        _path = [.. Enumerable.Range(0, 2 * PathSteps).Select(i => Vector3.Lerp(from, to, (i < PathSteps ? i : 2 * PathSteps - i) / (float)PathSteps))];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(HeldShapeFrame))]
    public void HoldWithoutPreview() => Hold(preview: false);

    [IterationSetup(Target = nameof(HeldShapePreviewFrame))]
    public void HoldWithPreview() => Hold(preview: true);

    [IterationSetup(Target = nameof(Forecast))]
    public void HoldStill()
    {
        Hold(preview: false);
        // The first place along the path where the shape fits, so the forecast is made, not refused.
        foreach (var at in _path)
        {
            _host.MoveToWorld(at - new Vector3(0f, _shape.FollowLift, 0f));
            _host.Step(4);
            if (Forecast() >= 0)
                return;
        }

        throw new InvalidOperationException("The held shape fits nowhere along its path: the forecast would measure a refusal.");
    }

    [IterationCleanup(Targets = new[] { nameof(HeldShapeFrame), nameof(HeldShapePreviewFrame), nameof(Forecast) })]
    public void PutBack()
    {
        // Released below the board, the shape goes back to its spawn point.
        _host.MoveToWorld(_shape.assignedSpawnPoint!.Transform.Position);
        _host.Step();
        _host.Release(_host.World.Pointer.ScreenPosition);
        _host.Step(30);
    }

    [IterationSetup(Target = nameof(PlayFrame))]
    public void SymbolsOff() => AccessSettings.Set(_host.World, AccessOption.ColourSymbols, false);

    [IterationSetup(Target = nameof(PlayFrameWithSymbols))]
    public void SymbolsOn() => AccessSettings.Set(_host.World, AccessOption.ColourSymbols, true);

    [IterationCleanup(Target = nameof(PlayFrameWithSymbols))]
    public void SymbolsBackOff() => AccessSettings.Set(_host.World, AccessOption.ColourSymbols, false);

    [Benchmark(Baseline = true, Description = "frame with a shape held and moving over the board, no preview")]
    public void HeldShapeFrame() => Move();

    [Benchmark(Description = "the same frame with the landing preview")]
    public void HeldShapePreviewFrame() => Move();

    [Benchmark(Description = "landing forecast of the held shape, alone")]
    public int Forecast() => LandingForecast.Of(_shape, Grid.instance!.minInterlockedPiecesToTriggerMerge)?.Cells.Count ?? -1;

    [Benchmark(Description = "play frame, colour symbols off")]
    public void PlayFrame() => _host.Step();

    [Benchmark(Description = "play frame, colour symbols on")]
    public void PlayFrameWithSymbols() => _host.Step();

    private void Hold(bool preview)
    {
        AccessSettings.Set(_host.World, AccessOption.LandingPreview, preview);
        _host.PressAt(_shape.Transform.Position);
        _host.Step(10);
        if (InputHandler.instance is not { isDragging: true })
            throw new InvalidOperationException("The press did not take the shape.");
    }

    private void Move()
    {
        _host.MoveToWorld(_path[_step++ % _path.Length] - new Vector3(0f, _shape.FollowLift, 0f));
        _host.Step();
    }
}
