using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.GameFlow;

/// <summary>Starts matches for the game manager: a new board, then a new match record.</summary>
public sealed partial class MatchController : Component
{
    public static MatchController? instance
    {
        get => WorldInstance<MatchController>.Current;
        set => WorldInstance<MatchController>.Current = value;
    }

    /// <summary>The running match; null until the first reset.</summary>
    public Match? currentMatch;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<MatchController>.Release(this);
    }

    /// <summary>Lays out a new board and resets the match; errors reach the caller, which abandons the start.</summary>
    public void StartMatch(bool resumeMatch)
    {
        var grid = Grid.instance;
        if (!grid.Exists())
            throw new InvalidOperationException("There is no board to start a match on.");
        grid.GenerateGrid();
        ResetMatch(resumeMatch);
        GUIManager.ShowInGameGUI();
        GUIManager.HideMainMenuGUI();
        // The first match on a device opens the popup tutorial over the HUD.
        var tutorial = TutorialManager.instance;
        if (tutorial.Exists() && !tutorial.HasTutorialEverBeenShown)
            tutorial.ShowTutorial();
    }

    public void ResetMatch(bool resumeMatch)
    {
        if (SoundsManager.instance.Exists())
            SoundsManager.instance.PlayGameStartSound();
        if (ScoreHandler.instance.Exists())
            ScoreHandler.instance.reset();
        currentMatch?.StopCountingTime();
        currentMatch = new Match(this, countTime: true);
        if (Grid.instance.Exists())
            Grid.instance.ClearGrid();
        var spawner = TetrimoSpawner.instance;
        if (!spawner.Exists())
            throw new InvalidOperationException("There is no spawner to offer shapes.");
        // A fresh match gets a new set (without the spawn sound); a resumed one gets the saved set.
        spawner.Reset(spawnNewTetrimos: !resumeMatch);
        // Board, offered shapes, match record and score come back in place. A missing or damaged save raises
        // before anything is restored, and the steps below are left undone for StartGame to abandon the start.
        if (resumeMatch)
        {
            GameSerializer.LoadStateFromFile();
            spawner.StartRoutine(spawner.CheckRestoredSetRoutine());
        }
        // Abandons a move of the previous match, its release routine included.
        if (InputHandler.instance.Exists())
            InputHandler.instance.Reset();
        ShowMatchScreens();
        if (spawnedBomb.Exists())
            spawnedBomb.DestroySelf();
    }

    /// <summary>The HUD replaces the game-over screen and shows the new or resumed game's score at once.</summary>
    private static void ShowMatchScreens()
    {
        GUIManager.HideGameOverGUI();
        GUIManager.ShowInGameGUI();
        var hud = GUIManager.instance?.inGameGUI;
        if (hud.Exists())
            hud.SetScoreTextToCurrentScore();
    }

    public MatchControllerData Serialize()
    {
        var data = currentMatch?.Serialize() ?? new MatchData();
        if (currentMatch is not null)
            data.bombsCount = BombsToKeep(currentMatch);
        return new MatchControllerData { currentMatch = data };
    }

    public void Deserialize(MatchControllerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var match = currentMatch ?? throw new InvalidOperationException("A saved match can only be restored into a running one.");
        match.Deserialize(data.currentMatch ?? new MatchData());
    }
}
