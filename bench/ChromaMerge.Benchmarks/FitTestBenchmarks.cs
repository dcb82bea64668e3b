using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The game-over question after a new set: <see cref="Grid.IsGameOver"/> on a board two thirds full with
/// three offered shapes (goal on the shipped 8 × 8: under 1 ms and 0 bytes per call), against the same
/// question answered by a plain occupancy-mask search, and the demo player's choice of a move on the same
/// board. "NothingFits" leaves only cells with no free side neighbour, so every shape is tried on every
/// cell; in "LastShapeFitsLate" the third shape fits only near the end. Boards of 8, 16 and 32 a side show
/// how the cost grows with the cells (goal: each ×4 in cells costs at most ×5).
/// </summary>
[MemoryDiagnoser]
public class FitTestBenchmarks
{
    private HeadlessWorld _host = null!;
    private Grid _grid = null!;
    private (int Row, int Column)[][] _offsets = [];

    [Params("NothingFits", "LastShapeFitsLate")]
    public string Board { get; set; } = "NothingFits";

    [Params(8, 16, 32)]
    public int Side { get; set; } = 8;

    private bool[] _occupied = [];
    private TetrimoSpawner _spawner = null!;

    [GlobalSetup]
    public void Setup()
    {
        var shipped = BenchKit.ShippedSceneData();
        var data = shipped with { Board = shipped.Board with { Rows = Side, Columns = Side } };
        _host = new HeadlessWorld();
        ChromaMergeGame.Install(_host.World, data);
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        // The launch leaves the player at the main menu; press Play the way its button does.
        var manager = VeltraGameManager.instance ?? throw new InvalidOperationException("No game manager.");
        if (manager.gameState != VeltraGameManager.GameState.game)
            manager.StartGame();
        _host.Step(60);
        _grid = Grid.instance ?? throw new InvalidOperationException("No board.");
        var spawner = _spawner = TetrimoSpawner.instance ?? throw new InvalidOperationException("No spawner.");

        var lateFit = Board == "LastShapeFitsLate";
        var template = _host.World.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        for (var r = 0; r < Side; r++)
        {
            for (var c = 0; c < Side; c++)
            {
                var free = (r + c) % 3 == 0 || (lateFit && r == Side - 1 && c >= Side - 2);
                if (free)
                    continue;
                var cell = _grid.gridPieces[r * Side + c];
                var piece = TetrimoGenerator2.CopyBlock(_host.World, template);
                piece.Transform.LocalScale = _grid.gridConfiguration.gridPieceScale;
                piece.Transform.Position = cell.Transform.Position;
                cell.SetFace(piece);
            }
        }

        string[][] shapes = [["##", "##"], ["####"], lateFit ? ["##"] : [".#.", "###"]];
        spawner.Reset(spawnNewTetrimos: false);
        var generator = new TetrimoGenerator2(_host.World);
        var offered = shapes.Select(rows => (Tetrimo?)generator.GenerateTetrimoByConfiguration(
            new TetrimoConfiguration { name = string.Join("/", rows), spawnProbability = 1f, tetrimoConfiguration = InspectorTetrimo.FromRows(rows) },
            spawner.tetrimoColors, _grid.gridConfiguration.gridPieceScale)).ToArray();
        spawner.SpawnNewTetrimos(offered, willBeAnimated: false);
        _offsets = [.. offered.Select(s => OffsetsFromBlock0(s!))];

        if (IsGameOver() != MaskSearchIsGameOver() || IsGameOver() != !lateFit)
            throw new InvalidOperationException($"The two answers disagree on '{Board}'.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Grid.IsGameOver (three shapes, the game's fit test)")]
    public bool IsGameOver() => _grid.IsGameOver();

    [Benchmark(Description = "demo player: choose a move (same board, same shapes)")]
    public object? ChooseMove() => ChromaMerge.Game.Pieces.Bot.PlacementChooser.ChooseBest(_spawner.spawnedTetrimos);

    [Benchmark(Baseline = true, Description = "occupancy-mask search (same board, same shapes)")]
    public bool MaskSearchIsGameOver()
    {
        var cells = _grid.gridPieces;
        if (_occupied.Length != cells.Count)
            _occupied = new bool[cells.Count];
        for (var i = 0; i < cells.Count; i++)
            _occupied[i] = cells[i].IsFilled();

        foreach (var offsets in _offsets)
        {
            for (var anchor = 0; anchor < Side * Side; anchor++)
            {
                if (Fits(_occupied, Side, anchor / Side, anchor % Side, offsets))
                    return false;
            }
        }

        return true;
    }

    private static bool Fits(bool[] occupied, int side, int row, int column, (int Row, int Column)[] offsets)
    {
        foreach (var (dr, dc) in offsets)
        {
            int r = row + dr, c = column + dc;
            if ((uint)r >= side || (uint)c >= side || occupied[r * side + c])
                return false;
        }

        return true;
    }

    /// <summary>Each block's place in rows and columns from block 0 (rows grow downwards).</summary>
    private static (int Row, int Column)[] OffsetsFromBlock0(Tetrimo shape)
    {
        var origin = shape.tetrimoPieces[0].Transform.LocalPosition;
        var pitch = shape.tetrimoPieces[0].GetWidth() / shape.Transform.LocalScale.X;
        return [.. shape.tetrimoPieces.Select(p =>
        {
            var d = p.Transform.LocalPosition - origin;
            return ((int)MathF.Round(-d.Y / pitch), (int)MathF.Round(d.X / pitch));
        })];
    }
}
