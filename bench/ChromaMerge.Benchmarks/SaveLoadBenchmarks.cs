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
/// file, flush, rename and folder sync, measured on its own; and a preference change handed to the disk
/// writer. "frame": a play frame that hands a move's save and preferences to the disk writer against one that
/// does not (goal 1.5×; the writes and syncs run off the frame thread). The results are returned as object:
/// the generated runner sees the engine and this project only.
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
        _host = new HeadlessWorld(backgroundWrites: true);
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
    public void Cleanup()
    {
        _host.Services.Writer!.Flush(DiskWriter.QuitWait);
        Console.WriteLine($"// The disk writer wrote {_host.Services.Writer.FilesWritten} files, one file sync each, with {_host.Services.Writer.FolderSyncs} folder syncs.");
        _host.Dispose();
    }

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

    [BenchmarkCategory("file"), Benchmark(Description = "preference change handed to the disk writer")]
    public void PreferenceChange()
    {
        _host.Services.Preferences.SetInt("bench", ++_changes);
        _host.Services.Preferences.Commit();
    }

    [BenchmarkCategory("frame"), Benchmark(Baseline = true, Description = "play frame")]
    public void IdleFrame() => _host.Step();

    // What the frame that completes a move does for saving: the save file and the move's preference changes
    // handed to the disk writer as one batch; the writes and their syncs run off the frame thread.
    [BenchmarkCategory("frame"), Benchmark(Description = "play frame that completes a move's saving")]
    public void SavingFrame()
    {
        var preferences = _host.Services.Preferences;
        preferences.BeginBatch();
        preferences.SetString(GameSerializer.SnapshotKey, _changes++ % 2 == 0 ? "a" : "b");
        GameSerializer.SaveCurrentStateToFile();
        preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);
        preferences.EndBatch();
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
