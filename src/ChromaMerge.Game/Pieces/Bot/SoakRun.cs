using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>What one process keeps alive as a game begins: the first press on its first set of shapes.</summary>
/// <param name="Objects">Live scene objects other than the offered shapes, whose block count differs by set.</param>
/// <param name="ManagedBytes">Managed heap after a full collection.</param>
public readonly record struct SoakReading(int Game, int Objects, int Textures, int Routines, long ManagedBytes);

/// <summary>
/// Many games by the demo player in one headless world, saving through the disk writer as the app does, read at
/// the same moment of each game so that whatever a game leaves behind shows as growth from game to game.
/// </summary>
public static class SoakRun
{
    /// <summary>Plays <paramref name="games"/> games; reads the first, every <paramref name="readEvery"/>-th and the last.</summary>
    /// <param name="extras">What the demo player does besides placing shapes (bombs, undo, the continue offer); null only places shapes.</param>
    /// <exception cref="InvalidOperationException">A game did not reach its first press or its end within its frame bound.</exception>
    public static List<SoakReading> Play(SceneData data, int games, int seed, string dataFolder, int readEvery, DemoPlayerExtras? extras = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(games, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(readEvery, 1);
        using var host = new HeadlessWorld(dataFolder, seed: seed, backgroundWrites: true);
        ChromaMergeGame.Install(host.World, data);
        host.World.Scenes.LoadNow(GameScene.Name);
        var player = new DemoPlayer(DemoPlayerPacing.Fast, host.Pointer) { GamesToPlay = games, Extras = extras };
        player.Attach(host.World);
        var readings = new List<SoakReading>();
        var game = 1;
        var toRead = true;
        // Each game leaves its log lines behind; a long run must not keep them all.
        player.GameFinished += _ =>
        {
            host.Log.Clear();
            game++;
            toRead = game % readEvery == 0 || game == games;
        };

        long framesThisGame = 0;
        var lastGame = game;
        while (!player.IsFinished)
        {
            player.Think();
            host.Step();
            if (toRead && host.World.Pointer.Held && VeltraGameManager.instance?.gameState == VeltraGameManager.GameState.game)
            {
                readings.Add(Read(host.World, game));
                toRead = false;
            }

            if (game != lastGame)
                (lastGame, framesThisGame) = (game, 0);
            else if (++framesThisGame > 200_000)
                throw new InvalidOperationException($"Game {game} of seed {seed} did not end within 200000 frames.");
        }

        return readings;
    }

    private static SoakReading Read(World world, int game)
    {
        var shapes = 0;
        foreach (var shape in TetrimoSpawner.instance?.spawnedTetrimos ?? [])
        {
            if (shape.Exists())
                shapes += Count(shape.Transform);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new SoakReading(game, world.ObjectCount - shapes, TextureRegistry.Of(world).LiveCount, world.Routines.RunningCount,
            GC.GetTotalMemory(forceFullCollection: true));
    }

    private static int Count(Transform transform)
    {
        var n = 1;
        foreach (var child in transform.Children)
            n += Count(child);
        return n;
    }
}
