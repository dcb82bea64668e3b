using System.Numerics;
using BenchmarkDotNet.Attributes;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// The headless demo player's throughput (one operation = one placed shape, games restarting as they end),
/// and one frame of the real game scene while a shape is held and dragged to and fro (goal: 0 bytes
/// allocated once the pick-up has run).
/// </summary>
[MemoryDiagnoser]
public class BotBenchmarks
{
    private const int MovesPerInvoke = 100;

    private HeadlessWorld _botHost = null!;
    private DemoPlayer _player = null!;
    private HeadlessWorld _dragHost = null!;
    private Vector2 _left;
    private Vector2 _right;
    private bool _toLeft;


    private static HeadlessWorld StartedGame(int seed)
    {
        var host = new HeadlessWorld(seed: seed, backgroundWrites: true);
        ChromaMergeGame.Install(host.World, BenchKit.ShippedSceneData());
        host.World.Scenes.LoadNow(GameScene.Name);
        return host;
    }

    [GlobalSetup(Target = nameof(BotMove))]
    public void SetupBot()
    {
        _botHost = StartedGame(seed: 1);
        _player = new DemoPlayer(DemoPlayerPacing.Fast, _botHost.Pointer);
        _player.Attach(_botHost.World);
        // Warm up: a few games, so every path has run once.
        while (_player.GamesPlayed < 3)
            PlayFrame();
    }

    [GlobalSetup(Target = nameof(HeldShapeFrame))]
    public void SetupDrag()
    {
        _dragHost = StartedGame(seed: 1);
        // Let the player start the game and the first set settle, then take hold of a shape by hand.
        var starter = new DemoPlayer(DemoPlayerPacing.Fast, _dragHost.Pointer);
        starter.Attach(_dragHost.World);
        for (var i = 0; i < 600 && !Settled(); i++)
        {
            starter.Think();
            _dragHost.Step();
        }

        var shape = TetrimoSpawner.instance!.spawnedTetrimos[0]!;
        _dragHost.PressAt(shape.Transform.Position);
        _dragHost.Step(20);
        _left = _dragHost.World.Pointer.ScreenPosition - new Vector2(120f, 0f);
        _right = _dragHost.World.Pointer.ScreenPosition + new Vector2(120f, 0f);
        for (var i = 0; i < 50; i++)
            HeldShapeFrame();
        if (!shape.isBeingDragged)
            throw new InvalidOperationException("The shape is not held.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_botHost?.Services.Writer is { } writer && _player.TotalMoves > 0)
        {
            writer.Flush(Engine.Storage.DiskWriter.QuitWait);
            Console.WriteLine(FormattableString.Invariant(
                $"// Per move: {(double)writer.FilesWritten / _player.TotalMoves:F2} files written, one file sync each (save file, preferences, their backup when a value that matters changed), and {(double)writer.FolderSyncs / _player.TotalMoves:F2} folder syncs."));
        }

        _botHost?.Dispose();
        _dragHost?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = MovesPerInvoke, Description = "demo player: one placed shape (headless, 1/60 s frames)")]
    public void BotMove()
    {
        var target = _player.TotalMoves + MovesPerInvoke;
        while (_player.TotalMoves < target)
            PlayFrame();
    }

    [Benchmark(Description = "game frame with a shape held and dragged")]
    public void HeldShapeFrame()
    {
        _toLeft = !_toLeft;
        _dragHost.MoveTo(_toLeft ? _left : _right);
        _dragHost.Step();
    }

    private void PlayFrame()
    {
        _player.Think();
        _botHost.Step();
        // A long run keeps no log lines, as the autoplay runner does between games.
        if (_botHost.World.Time.FrameCount % 10_000 == 0)
            _botHost.Log.Clear();
    }

    private static bool Settled()
    {
        var spawner = TetrimoSpawner.instance;
        return spawner is not null && InputHandler.instance is { isDragging: false } && Array.TrueForAll(spawner.spawnedTetrimos,
            s => s is { assignedSpawnPoint: { } p } && Vector3.DistanceSquared(s.Transform.Position, p.Transform.Position) < 1e-10f);
    }
}
