using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Access;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Pieces;

public sealed partial class TetrimoSpawner
{
    /// <summary>
    /// The colours the current stage of the match allows, in table order: those whose threshold is at most
    /// <see cref="spawns"/>, with the lower thresholds while the device has started fewer than
    /// <see cref="FirstGamesMatchesCount"/> matches.
    /// </summary>
    public TetrimoColor[] GetAllowedTetrimoColors()
    {
        // A daily challenge is the same for every player: no easier start for a new device.
        var firstGames = DailyChallengeDay() == 0 && PersistentMatchesCount() < FirstGamesMatchesCount;
        var allowed = new List<TetrimoColor>(tetrimoColors.Length);
        foreach (var colour in tetrimoColors)
        {
            var threshold = firstGames ? colour.minPlacementToSpawnOnFirstTwoGames : colour.minPlacementToSpawn;
            if (spawns >= threshold)
                allowed.Add(colour);
        }

        return [.. allowed];
    }

    /// <summary>Builds <paramref name="lenght"/> new shapes at the world origin at full board size, each chosen by weight on its own.</summary>
    /// <exception cref="InvalidOperationException">There is no board, no definition or allowed colour of positive weight.</exception>
    public Tetrimo[] GenerateRandomTetrimos(int lenght)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lenght);
        var grid = Grid.instance;
        if (!grid.Exists())
            throw new InvalidOperationException("Shapes are sized by the board, and there is no board.");
        var colours = GetAllowedTetrimoColors();
        var weights = new Dictionary<TetrimoConfiguration, float>(tetrimoConfigurations.Length);
        foreach (var definition in tetrimoConfigurations)
            weights[definition] = definition.spawnProbability;
        var random = SetRandom();
        var result = new Tetrimo[lenght];
        for (var i = 0; i < lenght; i++)
        {
            var definition = ItemPicker.Pick(weights, random);
            result[i] = new TetrimoGenerator2(World).GenerateTetrimoByConfiguration(definition, colours, grid.gridConfiguration.gridPieceScale, random);
        }

        return result;
    }

    /// <summary>
    /// Puts shape i on spawn point i at its waiting size (5 units to its right when it is to slide in) and
    /// counts one more set. A missing shape leaves its slot and spawn point as they were.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer shapes than spawn points.</exception>
    public void SpawnNewTetrimos(Tetrimo?[] tetrimoToSpawn, bool willBeAnimated)
    {
        ArgumentNullException.ThrowIfNull(tetrimoToSpawn);
        if (tetrimoToSpawn.Length < tetrimoSpawnPoints.Length)
            throw new ArgumentException($"{tetrimoToSpawn.Length} shape(s) for {tetrimoSpawnPoints.Length} spawn points.", nameof(tetrimoToSpawn));
        // Held at the limit, as the score is: a counter that wrapped negative would fail every later save.
        if (spawns < int.MaxValue)
            spawns++;
        for (var i = 0; i < tetrimoSpawnPoints.Length; i++)
        {
            var shape = tetrimoToSpawn[i];
            if (!shape.Exists())
                continue;
            var point = tetrimoSpawnPoints[i];
            shape.assignedSpawnPoint = point;
            var at = point.Transform.Position;
            shape.Transform.Position = willBeAnimated ? new(at.X + SlideInDistance, at.Y, 0f) : at;
            shape.Transform.LocalScale *= scaleFactorOnSpawnPoint;
            point.assignedTetrimo = shape;
            spawnedTetrimos[i] = shape;
        }
    }

    /// <summary>Slides the offered shapes onto their spawn points one after the other; ends as the last slide starts.</summary>
    public IEnumerator<Wait> DOTetrimoSpawnAnimation()
    {
        var wait = SlideInFirstWait;
        for (var i = 0; i < spawnedTetrimos.Length; i++)
        {
            var shape = spawnedTetrimos[i];
            if (!shape.Exists())
                continue;
            wait -= SlideInWaitStep;
            yield return Wait.Seconds(AccessSettings.Duration(World, wait));
            if (shape.Exists())
                StartRoutine(shape.DOOnReturnToSpawnPointRoutine(AccessSettings.Duration(World, SlideInDuration), animated: true));
        }
    }

    public TetrimoSpawnerData Serialize()
    {
        var points = new TetrimoSpawnPointData[tetrimoSpawnPoints.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = tetrimoSpawnPoints[i].Serialize();
        return new TetrimoSpawnerData { tetrimoSpawnPoints = points, spawns = spawns };
    }

    /// <summary>Replaces the offer with the saved one, at the spawn points and their size, without slide-in or game-over test.</summary>
    /// <exception cref="InvalidDataException">The record has fewer spawn points than the scene.</exception>
    public void Deserialize(TetrimoSpawnerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Reset(spawnNewTetrimos: false);
        var records = data.tetrimoSpawnPoints ?? [];
        spawnedTetrimos = new Tetrimo?[records.Length];
        if (records.Length < tetrimoSpawnPoints.Length)
            throw new InvalidDataException($"The saved game has {records.Length} spawn point record(s); the scene has {tetrimoSpawnPoints.Length}.");
        for (var i = 0; i < tetrimoSpawnPoints.Length; i++)
        {
            var record = records[i] ?? throw new InvalidDataException($"Spawn point record {i} is empty.");
            if (!record.isFilled)
                continue;
            var point = tetrimoSpawnPoints[i];
            point.Deserialize(record);
            var shape = point.assignedTetrimo!;
            shape.Transform.LocalScale *= scaleFactorOnSpawnPoint;
            spawnedTetrimos[i] = shape;
        }

        spawns = data.spawns;
    }

    /// <summary>
    /// The random numbers of the next set: the game's own, or in a daily challenge a generator seeded by the day
    /// and the set's number, so the set is the same for every player and after any resume.
    /// </summary>
    private IRandomSource SetRandom() =>
        DailyChallengeDay() is var day and not 0 ? new SeededRandom(DailyDay.SetSeed(day, spawns)) : World.Services.Random;

    private static int DailyChallengeDay() => VeltraGameManager.instance.Exists() ? VeltraGameManager.instance.slot.Day : 0;

    /// <summary>The device's started matches; read from the store when the game manager is not in the scene.</summary>
    private int PersistentMatchesCount() => VeltraGameManager.instance.Exists()
        ? VeltraGameManager.instance.persistentMatchesCount
        : World.Services.Preferences.GetInt(VeltraGameManager.PersistentMatchesCountKey, 0);
}
