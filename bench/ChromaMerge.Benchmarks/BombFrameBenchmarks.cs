using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// A frame with the bomb held and moving over a crowded board (the blast groups are found and the preview
/// coloured every frame), against a play frame on the same board with the bomb waiting, both with the draw
/// list built as the window builds it. Goal: the held frame within 1.5× of the waiting one.
/// The blast groups are found again only when the blocks in reach change.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class BombFrameBenchmarks
{
    private const int FramesPerIteration = 8;
    private const int PathSteps = 28;

    // Fifty-six blocks in four colours, with long groups that reach out of the circle.
    private static readonly string[] Board =
    [
        "RRRRBBGG",
        "YGBBRGGY",
        "YG.RRRBY",
        "YGGG..BY",
        "BBYRR.BY",
        "RBY.RGGG",
        "RBYYR.GB",
        "GGGBRRBB",
    ];

    private HeadlessWorld _host = null!;
    private Bomb _bomb = null!;
    private Vector3[] _path = [];
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessWorld { Renderer = new BenchKit.DrawList() };
        ChromaMergeGame.Install(_host.World, BenchKit.ShippedSceneData());
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        MainMenuGUI.instance!.OnPlayButtonClick();
        _host.Step(120);
        BenchKit.PlaceBlocks(Board);
        _host.Step();
        MatchController.instance!.SpawnBomb();
        _host.Step(2);
        _bomb = MatchController.instance.spawnedBomb!;
        var grid = Grid.instance!;
        // Across the board's middle and back, a quarter of a cell a frame (a brisk drag): the cells in reach change
        // every few frames.
        var from = grid.gridPieces[3 * 8].Transform.Position - new Vector3(0f, Bomb.FollowLift, 0f);
        var to = grid.gridPieces[3 * 8 + 7].Transform.Position - new Vector3(0f, Bomb.FollowLift, 0f);
        _path = [.. Enumerable.Range(0, 2 * PathSteps).Select(i => Vector3.Lerp(from, to, (i < PathSteps ? i : 2 * PathSteps - i) / (float)PathSteps))];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(HeldBombFrame))]
    public void Hold()
    {
        _host.PressAt(_bomb.Transform.Position);
        _host.Step();
    }

    [IterationCleanup(Target = nameof(HeldBombFrame))]
    public void LetGoOverNothing()
    {
        // Back over the empty strip below the board, so the release slides the bomb home instead of setting it off.
        _host.MoveToWorld(_bomb.originalPos - new Vector3(0f, Bomb.FollowLift, 0f));
        _host.Step();
        _host.Release(_host.World.Pointer.ScreenPosition);
        _host.Step(10);
    }

    [Benchmark(Baseline = true, Description = "play frame, bomb waiting (board of 56 blocks)")]
    public void WaitingBombFrame() => _host.Step();

    [Benchmark(Description = "frame with the bomb held and moving over the board")]
    public void HeldBombFrame()
    {
        _host.MoveToWorld(_path[_step++ % _path.Length]);
        _host.Step();
    }

}
