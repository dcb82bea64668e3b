using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>The screen shown during play: the score, the high score, and the popups opened over the board.</summary>
public sealed class InGameGUI : Component
{
    public static InGameGUI? instance
    {
        get => WorldInstance<InGameGUI>.Current;
        set => WorldInstance<InGameGUI>.Current = value;
    }

    /// <summary>The HUD canvas's sorting order when it was created.</summary>
    public int originalOrderInLayer;

    public Canvas? canvas;

    /// <summary>The first active score text among the HUD's children.</summary>
    public ScoreText? scoreText;

    public HighscorePopup? highscorePopup;

    public TutorialPopup? tutorialPopup;

    public NoMoreMovesPopUp? noMoreMovesPopup;

    protected override void OnCreate()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        originalOrderInLayer = canvas?.SortingOrder ?? 0;
        scoreText = FirstActiveScoreText();
        highscorePopup = GetComponentInChildren<HighscorePopup>(includeInactive: true);
        tutorialPopup = GetComponentInChildren<TutorialPopup>(includeInactive: true);
        noMoreMovesPopup = GetComponentInChildren<NoMoreMovesPopUp>(includeInactive: true);
    }

    // Called while the HUD itself is being activated, before its children count as active: go by their own flags.
    private ScoreText? FirstActiveScoreText()
    {
        foreach (var text in Object.GetComponentsInChildren<ScoreText>(includeInactive: true))
        {
            var active = text.Enabled;
            for (var o = text.Object; active && o is not null && !ReferenceEquals(o, Object); o = o.Parent)
                active = o.ActiveSelf;
            if (active)
                return text;
        }

        return null;
    }

    protected override void OnDestroy()
    {
        WorldInstance<InGameGUI>.Release(this);
    }

    /// <summary>A new or resumed game shows its score at once instead of counting up to it.</summary>
    public void SetScoreTextToCurrentScore()
    {
        if (scoreText.Exists())
            scoreText.SetTextToCurrentScore();
    }

    /// <summary>The HUD's pause button.</summary>
    public void OnPauseButtonClick() => GUIManager.ShowPauseGUI();

    /// <summary>The help button: opens the popup tutorial, except during the interactive tutorial.</summary>
    /// <summary>A game is being played, or the lesson runs: the HUD's controls have something to act on.</summary>
    public static bool IsInPlay() =>
        TutorialManager.IsRunning || VeltraGameManager.instance is { gameState: VeltraGameManager.GameState.game } manager && manager.Exists();

    public void OnTutorialButtonClick()
    {
        if (!IsInPlay())
            return;
        if (TutorialManager.instance.Exists() && !TutorialManager.instance.isTutorialBeingShown)
            TutorialManager.instance.ShowTutorial();
    }

    public void SetSortingOrder(int value)
    {
        if (canvas.Exists())
            canvas.SortingOrder = value;
    }

    public void ResetOriginalSortingOrder() => SetSortingOrder(originalOrderInLayer);

    /// <summary>Lets the new-record popup open again.</summary>
    public void Reset()
    {
        if (highscorePopup.Exists())
            highscorePopup.shown = false;
    }
}
