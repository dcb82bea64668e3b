using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The saved game with every cell of the 8 × 8 board filled and three shapes offered. "document": our save and
/// load (source-generated writer, strict reader, checks) against a plain reflection System.Text.Json round trip
/// of the same records, both in memory; goal within 3×. "file": the same through the save file, with the temp
/// file, flush, rename and folder sync, measured on its own. "frame": a play frame that saves against one that
/// does not; a preference change, which writes the store and then its backup. The results are returned as object: the generated runner sees the engine and this project only.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveLoadBenchmarks
{
    private static readonly JsonSerializerOptions RawOptions = new() { IncludeFields = true };

    private HeadlessWorld _host = null!;
    private GameData _data = null!;
    private string _path = "";
    private int _changes;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessWorld();
        ChromaMergeGame.Install(_host.World, BenchKit.ShippedSceneData());
        _host.World.Scenes.LoadNow(GameScene.Name);
        _host.Step();
        MainMenuGUI.instance!.OnPlayButtonClick();
        _host.Step(60);
        FillBoard();
        _data = GameSerializer.CollectGameState();
        _path = GameSerializer.SavePathIn(_host.Services.Data);
        var size = GameDataJson.WriteUtf8(_data).Length;
        Console.WriteLine($"// A full-board document is {size} bytes.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [BenchmarkCategory("document"), Benchmark(Baseline = true, Description = "raw System.Text.Json round trip")]
    public object? RawRoundTrip() =>
        JsonSerializer.Deserialize<GameData>(JsonSerializer.SerializeToUtf8Bytes(_data, RawOptions), RawOptions);

    [BenchmarkCategory("document"), Benchmark(Description = "save document + strict load")]
    public object DocumentRoundTrip() => GameDataJson.Read(GameDataJson.WriteUtf8(_data));

    [BenchmarkCategory("file"), Benchmark(Baseline = true, Description = "save file (synced) + read file")]
    public object FileRoundTrip()
    {
        AtomicFile.WriteAllBytes(_path, GameDataJson.WriteUtf8(_data));
        return GameSerializer.ReadSaveFile(_path);
    }

    [BenchmarkCategory("file"), Benchmark(Description = "preference change (store and its backup, synced)")]
    public void PreferenceChange() => _host.Services.Preferences.SetInt("bench", ++_changes);

    [BenchmarkCategory("frame"), Benchmark(Baseline = true, Description = "play frame")]
    public void IdleFrame() => _host.Step();

    [BenchmarkCategory("frame"), Benchmark(Description = "play frame that saves")]
    public void SavingFrame()
    {
        GameSerializer.SaveCurrentStateToFile();
        _host.Step();
    }

    private void FillBoard()
    {
        var world = _host.World;
        var grid = Grid.instance!;
        var template = world.Resources.LoadRequired(TetrimoGenerator2.TetrimoPieceResourcePath);
        Color[] colours = [new(1f, 0.31f, 0.48f), new(0.29f, 0.61f, 1f), new(0.24f, 0.86f, 0.54f), new(1f, 0.71f, 0.24f)];
        var placed = new List<TetrimoPiece>();
        for (var i = 0; i < grid.gridPieces.Count; i++)
        {
            var cell = grid.gridPieces[i];
            var piece = TetrimoGenerator2.CopyBlock(world, template);
            piece.Transform.LocalScale = grid.gridConfiguration.gridPieceScale;
            piece.Transform.Position = cell.Transform.Position;
            // Pairs of one colour, so some links are drawn, as on a real board.
            piece.color = colours[(cell.indexInRow / 2 + cell.indexInColumn) % colours.Length];
            cell.SetFace(piece);
            placed.Add(piece);
        }

        new TetrimoInterlocker().InterlockTetrimoPiecesWithAdiacentPiecesOfTheSameColor([.. placed]);
    }

}
