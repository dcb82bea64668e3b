using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// A frame of the game scene while the largest merge runs, against an idle play frame on the same board, both
/// with the draw list built as the window builds it. Goal: the merge frame within 1.5× of the idle one, and
/// no allocation in a frame of a slide (the merge allocates only where a wave starts or ends).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class MergeFrameBenchmarks
{
    private const int FramesPerIteration = 8;

    // The largest group the bot's play makes: one colour, a spine with three arms, fourteen blocks.
    private static readonly string[] LargestGroup =
    [
        "........",
        ".RRRRR..",
        ".R......",
        ".RRRR...",
        ".R......",
        ".RRR....",
        "........",
        "........",
    ];

    // A crowded board around it in the other colours, linked where they touch.
    private static readonly string[] Surroundings =
    [
        "BBGG.YBB",
        "G.....GY",
        "Y.BGB.YG",
        "B....GBB",
        "G.YBY.GY",
        "Y...BGBB",
        ".GBYGYBG",
        "BYYGBGGY",
    ];

    // One world for all three: the game's singletons are per process.
    private Session _session = null!;
    private int _phase;
    private int _mergeFrames;

    /// <summary>The game scene in a headless world, drawn into a draw list each frame.</summary>
    private sealed class Session : IDisposable
    {
        private readonly HeadlessWorld _host;
        private readonly Component _caller;
        private Routine? _merge;

        public Session(SceneData data, bool drawn)
        {
            _host = new HeadlessWorld { Renderer = drawn ? new DrawList() : null };
            ChromaMergeGame.Install(_host.World, data);
            _host.World.Scenes.LoadNow(GameScene.Name);
            _host.Step();
            // Play on the main menu, then let the first set settle at the spawn points.
            MainMenuGUI.instance!.OnPlayButtonClick();
            _host.Step(120);
            _caller = _host.World.CreateObject("bench caller").AddComponent<Caller>();
            Place(Surroundings, linked: true);
        }

        public bool Merging => _merge is { IsRunning: true };

        public void Step() => _host.Step();

        public void FinishMerge()
        {
            while (Merging)
                _host.Step();
        }

        /// <summary>Lets the last merge end, puts the group back and starts its merge, then runs <paramref name="frames"/> of it.</summary>
        public void RestartMerge(int frames)
        {
            FinishMerge();
            var moved = Place(LargestGroup, linked: false);
            _merge = _caller.StartRoutine(Grid.instance!.MergeTetrimoPiecesStartingFrom(moved));
            _host.Step(frames);
        }

        /// <summary>Frames one whole merge of the group takes, and the bytes it allocates from its start to its end.</summary>
        public (int Frames, long Bytes) MeasureMerge()
        {
            FinishMerge();
            var moved = Place(LargestGroup, linked: false);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _merge = _caller.StartRoutine(Grid.instance!.MergeTetrimoPiecesStartingFrom(moved));
            var frames = 0;
            while (Merging)
            {
                _host.Step();
                frames++;
            }

            return (frames, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        public void Dispose() => _host.Dispose();

        private TetrimoPiece[] Place(string[] rows, bool linked)
        {
            var world = _host.World;
            var grid = Grid.instance!;
            var template = world.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
            var placed = new List<TetrimoPiece>();
            for (var r = 0; r < rows.Length; r++)
            {
                for (var c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] == '.')
                        continue;
                    var cell = grid.gridPieces[r * grid.gridConfiguration.columns + c];
                    var piece = TetrimoGenerator2.CopyBlock(world, template);
                    piece.Transform.LocalScale = grid.gridConfiguration.gridPieceScale;
                    piece.Transform.Position = cell.Transform.Position;
                    piece.color = Colour(rows[r][c]);
                    piece.parentGridPiece = cell;
                    cell.SetFace(piece);
                    placed.Add(piece);
                }
            }

            if (linked)
                new TetrimoInterlocker().InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor([.. placed]);
            return [.. placed];
        }

        private static Color Colour(char mark) => mark switch
        {
            'R' => new Color(1f, 0.31f, 0.48f),
            'B' => new Color(0.29f, 0.61f, 1f),
            'G' => new Color(0.24f, 0.86f, 0.54f),
            'Y' => new Color(1f, 0.71f, 0.24f),
            _ => throw new ArgumentException($"Unknown block mark '{mark}'."),
        };
    }

    private sealed class Caller : Component
    {
    }

    /// <summary>What the window does before it draws: the sorted draw list and every sprite's place in the world.</summary>
    private sealed class DrawList : IFrameRenderer
    {
        private readonly RenderQueue _queue = new();

        public Vector2 Checksum { get; private set; }

        public void Render(World world)
        {
            _queue.Build(world);
            var sum = Vector2.Zero;
            foreach (var renderer in _queue.Items)
                sum += renderer.WorldBox.Center;
            Checksum = sum;
        }
    }

    /// <summary>Whether each frame builds the draw list, as every frame in the window does.</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = BenchKit.ShippedSceneData();
        _session = new Session(data, Drawn);
        _session.MeasureMerge();
        var (frames, bytes) = _session.MeasureMerge();
        _mergeFrames = frames;
        Console.WriteLine($"// The merge of the largest group takes {frames} frames and allocates {bytes} bytes in all.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
    }

    // Each iteration starts a fresh merge and moves on to another part of it, so the iterations together cover
    // every frame of the merge: slides, wave changes, splashes.
    [IterationSetup(Target = nameof(MergeFrame))]
    public void StartMerge()
    {
        _phase = (_phase + 7) % (_mergeFrames - FramesPerIteration);
        _session.RestartMerge(_phase);
    }

    // Two frames in, the first wave is sliding for another dozen frames.
    [IterationSetup(Target = nameof(SlideFrame))]
    public void StartSlide() => _session.RestartMerge(2);

    [IterationSetup(Target = nameof(IdlePlayFrame))]
    public void SettleBoard() => _session.FinishMerge();

    [Benchmark(Baseline = true, Description = "idle play frame (board of 50 blocks)")]
    public void IdlePlayFrame() => _session.Step();

    [Benchmark(Description = "frame during the largest merge")]
    public void MergeFrame() => _session.Step();

    [Benchmark(Description = "frame in the middle of a slide")]
    public void SlideFrame() => _session.Step();

}
