using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Pieces;

/// <summary>
/// Offers the player three shapes, one per spawn point, and a new set once all three are placed. Shapes are
/// chosen by weight; their colours come from those the match has unlocked so far. After every new set it
/// checks whether any shape fits, and ends the game when none does.
/// </summary>
public sealed partial class TetrimoSpawner : Component
{
    public const int ShapesPerSet = 3;

    /// <summary>Devices that have started fewer matches than this use the lower colour thresholds.</summary>
    public const int FirstGamesMatchesCount = 3;

    /// <summary>How far right of its spawn point, in world units, a new shape starts its slide-in.</summary>
    public const float SlideInDistance = 5f;

    public const float SlideInFirstWait = 0.15f;
    public const float SlideInWaitStep = 1f / 35f;
    public const float SlideInDuration = 0.2f;

    public const string GameOverLine = "GAME OVER";
    public const string GameCanContinueLine = "GAME CAN CONTINUE";
    public const string NothingOfferedLine = "The resumed game offers no shape; a new set is offered.";

    public static TetrimoSpawner? instance
    {
        get => WorldInstance<TetrimoSpawner>.Current;
        set => WorldInstance<TetrimoSpawner>.Current = value;
    }

    /// <summary>The colour table with weights and unlock thresholds.</summary>
    public TetrimoColor[] tetrimoColors = [];

    /// <summary>The shape definitions with weights.</summary>
    public TetrimoConfiguration[] tetrimoConfigurations = [];

    /// <summary>The offered shapes, one slot per spawn point; a placed shape's slot counts as empty.</summary>
    public Tetrimo?[] spawnedTetrimos = [];

    /// <summary>The spawn points among this object and its descendants, in hierarchy order.</summary>
    public TetrimoSpawnPoint[] tetrimoSpawnPoints = [];

    /// <summary>An offered shape waits at its full size times this.</summary>
    public float scaleFactorOnSpawnPoint = 1f;

    /// <summary>Sets offered in the current match.</summary>
    public int spawns;

    protected override void OnCreate()
    {
        instance = this;
        tetrimoSpawnPoints = [.. Object.GetComponentsInChildren<TetrimoSpawnPoint>(includeInactive: true)];
        spawnedTetrimos = new Tetrimo?[tetrimoSpawnPoints.Length];
    }

    protected override void OnDestroy()
    {
        WorldInstance<TetrimoSpawner>.Release(this);
    }

    /// <summary>Offers a new set, slides it in, and ends the game if none of its shapes fits.</summary>
    /// <param name="saveState">Has no effect; the caller saves.</param>
    /// <param name="playSpawnSound">Whether the set arrives with its sound (not at the start of a match).</param>
    public IEnumerator<Wait> TetrimoSpawnRoutine(bool saveState, bool playSpawnSound)
    {
        SpawnNewTetrimos(GenerateRandomTetrimos(ShapesPerSet), willBeAnimated: true);
        if (playSpawnSound && SoundsManager.instance.Exists())
            SoundsManager.instance.PlayTetrimoSpawn();
        yield return Wait.For(DOTetrimoSpawnAnimation());
        var grid = Grid.instance;
        if (grid.Exists() && grid.IsGameOver())
        {
            if (VeltraGameManager.instance.Exists())
                VeltraGameManager.instance.GameOver(0f, doNoMoreMovesAnimation: true);
            World.Log.Info(GameOverLine);
        }
        else
        {
            World.Log.Info(GameCanContinueLine);
        }
    }

    /// <summary>
    /// After a resume: a saved game may offer nothing (saved between a set's last placement and its refill) or
    /// only shapes that no longer fit. Either would leave a game that can neither go on nor end, so the restored
    /// set is tested once the start has finished: a new set when none is offered (saved if the game goes on),
    /// game over when nothing fits.
    /// </summary>
    public IEnumerator<Wait> CheckRestoredSetRoutine()
    {
        // The start that resumed sets the game going after the restore; judge the game after that.
        yield return Wait.NextFrame;
        var manager = VeltraGameManager.instance;
        if (!manager.Exists() || manager.gameState != VeltraGameManager.GameState.game)
            yield break;
        if (HasToSpawnNewTetrimos())
        {
            World.Log.Warning(NothingOfferedLine);
            yield return Wait.For(TetrimoSpawnRoutine(saveState: true, playSpawnSound: true));
            if (manager.gameState == VeltraGameManager.GameState.game)
                GameSerializer.SaveCurrentStateToFile();
            yield break;
        }

        var grid = Grid.instance;
        if (grid.Exists() && grid.IsGameOver())
        {
            manager.GameOver(0f, doNoMoreMovesAnimation: true);
            World.Log.Info(GameOverLine);
        }
    }

    /// <summary>True when no slot holds a shape that still exists: the whole set has been placed.</summary>
    public bool HasToSpawnNewTetrimos()
    {
        foreach (var shape in spawnedTetrimos)
        {
            if (shape.Exists())
                return false;
        }

        return true;
    }

    public Tetrimo?[] GetCurrentSpawnedTetrimos() => (Tetrimo?[])spawnedTetrimos.Clone();

    /// <summary>A new match: no set offered yet, the offered shapes gone, and a fresh set when asked for.</summary>
    public void Reset(bool spawnNewTetrimos)
    {
        spawns = 0;
        foreach (var shape in spawnedTetrimos)
        {
            if (shape.Exists())
                World.Destroy(shape.Object);
        }

        if (spawnNewTetrimos)
            StartRoutine(TetrimoSpawnRoutine(saveState: false, playSpawnSound: false));
    }
}
