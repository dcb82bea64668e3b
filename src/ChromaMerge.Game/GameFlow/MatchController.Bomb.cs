using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow;

public sealed partial class MatchController
{
    /// <summary>
    /// How far in front of its spawn point the bomb lies, towards the camera, so that a press there picks the
    /// bomb and not the spawn point under it.
    /// </summary>
    public const float BombInFrontOfSpawnPoint = 1f;

    /// <summary>The index of the spawn point the bomb is put on: the middle one.</summary>
    public const int BombSpawnPointIndex = 1;

    /// <summary>The bomb that is out; absent once its object is destroyed.</summary>
    public Bomb? spawnedBomb;

    // The shapes the bomb out has hidden, to show again when it goes off or is put back.
    private Tetrimo?[] _hiddenByBomb = [];

    /// <summary>A bomb is out and has not been set off: it can still be put back, and it is not yet spent.</summary>
    public bool HasUnlitBomb => spawnedBomb.Exists() && !spawnedBomb.exploded;

    /// <summary>The bombs the save keeps: one out but unlit is still the player's.</summary>
    public int BombsToKeep(Match match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return HasUnlitBomb ? Math.Min(Match.StartingBombsCount, match.bombsCount + 1) : match.bombsCount;
    }

    /// <summary>Takes an unlit bomb off the board: the count comes back and the offered shapes show again.</summary>
    public bool PutBombBack()
    {
        var bomb = spawnedBomb;
        if (!bomb.Exists() || bomb.exploded)
            return false;
        // Blocks shown black in its reach get their colours back before it goes.
        bomb.ColorTetrimoPieces([]);
        World.Destroy(bomb.Object);
        spawnedBomb = null;
        if (currentMatch is not null)
            currentMatch.bombsCount = Math.Min(Match.StartingBombsCount, currentMatch.bombsCount + 1);
        foreach (var shape in _hiddenByBomb)
            ShowAgain(shape);
        _hiddenByBomb = [];
        return true;
    }

    /// <summary>
    /// Puts a bomb on the middle spawn point and hides the offered shapes until it explodes or is put back. The
    /// count drops at once; the save keeps an unlit bomb as the player's. The undo snapshot goes.
    /// </summary>
    public void SpawnBomb()
    {
        var spawner = TetrimoSpawner.instance;
        var offered = spawner.Exists() ? spawner.spawnedTetrimos : [];
        var bomb = World.Instantiate(World.Resources.LoadRequired(Bomb.ResourcePath)).GetComponent<Bomb>()
            ?? throw new InvalidOperationException($"The template '{Bomb.ResourcePath}' has no Bomb on its root.");
        spawnedBomb = bomb;
        if (spawner.Exists() && spawner.tetrimoSpawnPoints.Length > BombSpawnPointIndex)
        {
            var at = spawner.tetrimoSpawnPoints[BombSpawnPointIndex].Transform.Position;
            bomb.Transform.Position = at - new Vector3(0f, 0f, BombInFrontOfSpawnPoint);
        }
        else
        {
            World.Log.Warning("No middle spawn point for the bomb: it lies at the centre.");
        }

        foreach (var shape in offered)
        {
            if (shape.Exists())
                shape.Object.SetActive(false);
        }

        _hiddenByBomb = offered;

        if (currentMatch is not null)
            currentMatch.bombsCount--;
        // A bomb is not taken back: the kept state predates it, and an undo would bring back both the blasted
        // blocks and the bomb.
        GameSerializer.SerializedGameStateBeforeLastMove = "";
        GameSerializer.SaveCurrentStateToFile();
        bomb.onBombExploded += () =>
        {
            foreach (var shape in offered)
                ShowAgain(shape);
            StartRoutine(SaveAfterBlast());
        };
    }

    // A shape hidden on its way back to its spawn point (a return stops when its shape is hidden) finishes the way.
    private static void ShowAgain(Tetrimo? shape)
    {
        if (!shape.Exists())
            return;
        shape.Object.SetActive(true);
        var point = shape.assignedSpawnPoint;
        if (point.Exists() && Vector3.DistanceSquared(shape.Transform.Position, point.Transform.Position) > 1e-10f)
            shape.ReturnToSpawnPoint(Tetrimo.ReturnDuration);
    }

    // The blasted blocks leave at the end of the blast's frame; the save waits for that, so a quit right
    // after a blast cannot bring them back.
    private static IEnumerator<Wait> SaveAfterBlast()
    {
        yield return Wait.NextFrame;
        GameSerializer.SaveCurrentStateToFile();
    }
}
