using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// Teaches first-time players: the popup tutorial on the first match of a device (and from the HUD's help
/// button), and the interactive tutorial, a scripted lesson on the real board with prepared shapes, a pointing
/// hand, tap-to-continue messages and two demonstration merges, after which a normal game starts.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public const string HasTutorialEverBeenShownKey = "has_tutorial_ever_been_shown";
    public const string NoBoardLine = "Interactive tutorial: there is no board or spawner to teach on.";
    public const string FailedLine = "Interactive tutorial failed; starting a normal game.";

    /// <summary>The blocks of the shape dropped last during the tutorial; written by the move completion.</summary>
    public TetrimoPiece[] lastDroppedTetrimoPieces = [];

    /// <summary>The tutorial's own decorations, active only while the interactive tutorial runs.</summary>
    public SceneObject? tutorialObjects;

    public static TutorialManager? instance
    {
        get => WorldInstance<TutorialManager>.Current;
        set => WorldInstance<TutorialManager>.Current = value;
    }

    /// <summary>The shapes the interactive tutorial offers, in spawn-point order; they carry their own colours.</summary>
    public TetrimoConfiguration[] tetrimoToSpawnConfigurations = [];

    public Tetrimo[] tetrimosToSpawn = [];

    /// <summary>The placement steps; the script uses indices 0, 1 and 3.</summary>
    public TetrimoDragStep[] tetrimoDragSteps = [];

    /// <summary>The messages; the script uses indices 0, 1, 2, 3, 5, 6 and 7.</summary>
    public TutorialMessage[] tutorialMessages = [];

    /// <summary>The hand's gestures; the script uses indices 0, 1 and 4.</summary>
    public TutorialHandMovement[] handMovements = [];

    public bool isTutorialBeingShown;

    public TetrimoDragStep? currentTetrimoDragStep;

    public TutorialMessage? currentTutorialMessage;

    public TutorialHand? tutorialHand;

    /// <summary>Read and cleared by the tutorial's undo; the tutorial itself never sets it.</summary>
    public bool canClickUndo;

    /// <summary>The state the tutorial's undo restores; the tutorial itself never sets it.</summary>
    public string serializedState = "";

    // The current step's cells, found once when the step is shown: the release test asks for every block.
    private HashSet<GridPiece> _fillable = [];

    /// <summary>Whether the popup tutorial has ever opened on this device; kept in the preference store.</summary>
    public bool HasTutorialEverBeenShown
    {
        get => World.Services.Preferences.GetInt(HasTutorialEverBeenShownKey, 0) != 0;
        set => World.Services.Preferences.SetInt(HasTutorialEverBeenShownKey, value ? 1 : 0);
    }

    protected override void OnCreate()
    {
        instance = this;
        tutorialHand = GetComponentInChildren<TutorialHand>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        WorldInstance<TutorialManager>.Release(this);
    }

    /// <summary>True while the interactive tutorial runs; false when no manager exists.</summary>
    public static bool IsRunning => instance.Exists() && instance.isTutorialBeingShown;

    private MoveRules? _moveRules;

    /// <summary>What a move may do while this lesson runs, read from its current step.</summary>
    public MoveRules MoveRules => _moveRules ??= MoveRules.ForLesson(this);

    /// <summary>Remembers that the tutorial has been shown, then opens the popup tutorial.</summary>
    public void ShowTutorial()
    {
        HasTutorialEverBeenShown = true;
        ShowPopupTutorial();
    }

    public void ShowPopupTutorial()
    {
        var popup = InGameGUI.instance.Exists() ? InGameGUI.instance.tutorialPopup : null;
        if (popup.Exists())
            popup.Show();
        else
            World.Log.Warning("There is no tutorial popup on the HUD to show.");
    }

    /// <summary>Whether the current step lets its shape onto <paramref name="gridPiece"/>.</summary>
    public bool CanGridPieceBeFilledAtCurrentStep(GridPiece gridPiece) =>
        currentTetrimoDragStep is not null && gridPiece is not null && _fillable.Contains(gridPiece);

    /// <summary>The shape waiting at the current step's spawn point: the only one the player may pick.</summary>
    public Tetrimo? GetCurrentStepClickableTetrimo()
    {
        var shape = currentTetrimoDragStep?.clickableTetrimoSpawnPoint?.assignedTetrimo;
        return shape.Exists() ? shape : null;
    }

    /// <summary>The move completion's part during the lesson: the current step is done, and its blocks are the ones to link and merge.</summary>
    public void OnTetrimoPlaced(TetrimoPiece[] placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        if (currentTetrimoDragStep is not null)
            currentTetrimoDragStep.hasBeenCorrectlyDragged = true;
        lastDroppedTetrimoPieces = placed;
    }

    /// <summary>Makes step <paramref name="index"/> current, not yet done, with its cells lit on the board.</summary>
    public void ShowTetrimoDragStep(int index)
    {
        var step = tetrimoDragSteps[index];
        currentTetrimoDragStep = step;
        step.hasBeenCorrectlyDragged = false;
        _fillable = step.GetFillableGridPieces();
        if (Grid.instance.Exists())
            Grid.instance.HighlightGridPieces(_fillable);
    }

    /// <summary>Waits, on this manager, until the current step's shape has been placed.</summary>
    public Routine? WaitForTetrimoCorrectlyDragged() => currentTetrimoDragStep?.WaitForTetrimoCorrectlyDragged(this);

    public void ShowTutorialMessage(int index)
    {
        HideTutorialMessages();
        currentTutorialMessage = tutorialMessages[index];
        currentTutorialMessage.Show();
    }

    public Routine? WaitForCurrentTutorialMessageClick() =>
        currentTutorialMessage.Exists() ? currentTutorialMessage.WaitForMessageClick() : null;

    public void HideTutorialMessages()
    {
        foreach (var message in tutorialMessages)
        {
            if (message.Exists())
                message.Hide();
        }
    }

    /// <summary>Builds the tutorial's shapes at the board's block size and offers them without the slide-in.</summary>
    public void SpawnTutorialTetrimos()
    {
        var grid = Grid.instance ?? throw new InvalidOperationException("Tutorial shapes are sized by the board, and there is no board.");
        var spawner = TetrimoSpawner.instance ?? throw new InvalidOperationException("There is no spawner to offer the tutorial's shapes.");
        var generator = new TetrimoGenerator2(World);
        tetrimosToSpawn = new Tetrimo[tetrimoToSpawnConfigurations.Length];
        for (var i = 0; i < tetrimosToSpawn.Length; i++)
            tetrimosToSpawn[i] = generator.GenerateTetrimoByConfiguration(tetrimoToSpawnConfigurations[i], new TetrimoColor[3], grid.gridConfiguration.gridPieceScale);
        spawner.SpawnNewTetrimos(tetrimosToSpawn, willBeAnimated: false);
    }

    /// <summary>
    /// Starts the interactive tutorial on an emptied board with the tutorial's shapes. Whatever was going on is
    /// set aside first: a tutorial already running starts over, a move in progress is dropped, and the HUD
    /// replaces the other screens. A game in progress stays in its save file.
    /// </summary>
    public void ShowInteractiveTutorial()
    {
        var grid = Grid.instance;
        var spawner = TetrimoSpawner.instance;
        if (!grid.Exists() || !spawner.Exists())
        {
            World.Log.Warning(NoBoardLine);
            return;
        }

        if (AdNetworksManager.instance is { } ads)
            ads.HideBanner();
        StopAllRoutines();
        _interrupted = false;
        HideTutorialMessages();
        if (tutorialHand.Exists())
            tutorialHand.Hide();
        // Who has taken the lesson needs no how-to-play card over the game that follows it.
        HasTutorialEverBeenShown = true;
        isTutorialBeingShown = true;
        if (tutorialObjects.Exists())
            tutorialObjects.SetActive(true);
        SetStage(grid, spawner);
        ShowPlayControls(false);
        grid.ClearGrid();
        spawner.Reset(spawnNewTetrimos: false);
        SpawnTutorialTetrimos();
        StartRoutine(Guarded(TutorialRoutine()));
    }

    /// <summary>Ends the lesson and starts a game, which lays out a new board with normal shapes.</summary>
    public void EndTutorial()
    {
        isTutorialBeingShown = false;
        if (tutorialObjects.Exists())
            tutorialObjects.SetActive(false);
        // Left over only when the script stopped early.
        HideTutorialMessages();
        if (tutorialHand.Exists())
            tutorialHand.Hide();
        ShowPlayControls(true);
        if (AdNetworksManager.instance is { } ads)
            ads.ShowBanner("", "", isForced: false);
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.StartGame();
        else
            World.Log.Warning("The tutorial ended without a game manager to start a game.");
    }

    // The lesson can be asked for from any screen: it needs a laid-out board, no move or new set under way,
    // the HUD in front, and a game state in which presses are accepted.
    private static void SetStage(Grid grid, TetrimoSpawner spawner)
    {
        if (grid.gridPieces.Count == 0)
            grid.GenerateGrid();
        grid.TurnOffHighlightedGridPieces();
        spawner.StopAllRoutines();
        if (InputHandler.instance.Exists())
            InputHandler.instance.Reset();
        GUIManager.HideGameOverGUI();
        GUIManager.ShowInGameGUI();
        GUIManager.HideMainMenuGUI();
        var popup = InGameGUI.instance.Exists() ? InGameGUI.instance.tutorialPopup : null;
        if (popup.Exists())
            popup.Object.SetActive(false);
        var manager = VeltraGameManager.instance;
        if (manager.Exists() && manager.gameState == VeltraGameManager.GameState.gameover)
            manager.gameState = VeltraGameManager.GameState.game;
    }

    // The HUD's bomb and undo buttons have nothing to do in the lesson; out of the way, they cover neither the
    // hand's path nor the player's attention.
    private static void ShowPlayControls(bool shown)
    {
        var hud = InGameGUI.instance;
        if (!hud.Exists())
            return;
        if (hud.GetComponentInChildren<BombButton>(includeInactive: true) is { } bomb)
            bomb.Object.SetActive(shown);
        if (hud.GetComponentInChildren<UndoButton>(includeInactive: true) is { } undo)
            undo.Object.SetActive(shown);
    }

    private void Hand(int index)
    {
        var movement = handMovements[index];
        if (!tutorialHand.Exists())
            return;
        tutorialHand.MoveFromTo(new Vector3(movement.start, 0f), new Vector3(movement.end, 0f));
        // The shape the gesture starts on rides above the fingertip.
        if (tutorialHand.GetComponentInChildren<TutorialHandGhost>() is { } ghost)
            ghost.Show(ShapeNearest(movement.start));
    }

    private static Tetrimo? ShapeNearest(Vector2 point)
    {
        var spawner = TetrimoSpawner.instance;
        Tetrimo? nearest = null;
        var best = float.MaxValue;
        foreach (var shape in spawner.Exists() ? spawner.spawnedTetrimos : [])
        {
            if (!shape.Exists())
                continue;
            var p = shape.Transform.Position;
            var d = Vector2.DistanceSquared(point, new Vector2(p.X, p.Y));
            if (d < best)
                (best, nearest) = (d, shape);
        }

        return nearest;
    }

    private void HideHand() => tutorialHand?.Hide();

    private static void TurnOffHighlights()
    {
        if (Grid.instance.Exists())
            Grid.instance.TurnOffHighlightedGridPieces();
    }

    // A lesson that cannot go on must not leave the player on a board where nothing can be picked.
    private IEnumerator<Wait> Guarded(IEnumerator<Wait> script)
    {
        while (true)
        {
            Wait next;
            try
            {
                if (!script.MoveNext())
                    yield break;
                next = script.Current;
            }
            catch (Exception e) when (!IsDestroyed && !Object.IsPendingDestroy)
            {
                World.Log.Error($"{FailedLine} {e.Message}");
                World.Log.Debug(e.ToString());
                EndTutorial();
                yield break;
            }

            yield return next;
        }
    }
}
