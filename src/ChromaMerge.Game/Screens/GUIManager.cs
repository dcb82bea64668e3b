using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Tutorial;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// Holds the top-level screens and offers one operation per screen change; game flow and buttons change
/// screens only through it. Every operation acts at once and does nothing while no manager exists.
/// </summary>
public sealed class GUIManager : Component
{
    public static GUIManager? instance
    {
        get => WorldInstance<GUIManager>.Current;
        set => WorldInstance<GUIManager>.Current = value;
    }

    public TutorialGUI? tutorialGUI;

    public PauseGUI? pauseGUI;

    public GameOverGUI? gameOverGUI;

    public MainMenuGUI? mainMenuGUI;

    public InGameGUI? inGameGUI;

    public OneMoreChanceGUI? oneMoreChanceGUI;

    /// <summary>Raised by every <see cref="ShowInGameGUI"/>, also when the HUD was already shown.</summary>
    public event Action? InGameGUIRequested;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<GUIManager>.Release(this);
    }

    /// <summary>Activates the HUD; activating it again changes nothing.</summary>
    public static void ShowInGameGUI()
    {
        if (!TryGet(out var manager))
            return;
        if (manager.inGameGUI.Exists())
            manager.inGameGUI.Object.SetActive(true);
        // The interactive lesson plays without the banner; it asks for it itself when it ends.
        if (!TutorialManager.IsRunning)
            AdNetworksManager.existing?.ShowBanner("", "", false);
        manager.InGameGUIRequested?.Invoke();
    }

    /// <summary>The banner goes first: the game-over card shows without it.</summary>
    public static void ShowGameOverGUI()
    {
        AdNetworksManager.existing?.HideBanner();
        if (TryGet(out var manager) && manager.gameOverGUI.Exists())
            manager.gameOverGUI.Object.SetActive(true);
    }

    public static void HideGameOverGUI()
    {
        if (TryGet(out var manager) && manager.gameOverGUI.Exists())
            manager.gameOverGUI.Object.SetActive(false);
    }

    /// <summary>Opens the continue offer.</summary>
    public static void ShowOneMoreChanceGUI()
    {
        if (TryGet(out var manager) && manager.oneMoreChanceGUI.Exists())
            manager.oneMoreChanceGUI.Activate();
    }

    public static void ShowTutorialGUI()
    {
        if (TryGet(out var manager) && manager.tutorialGUI.Exists())
            manager.tutorialGUI.Activate();
    }

    public static void HideTutorialGUI()
    {
        if (TryGet(out var manager) && manager.tutorialGUI.Exists())
            manager.tutorialGUI.Deactivate();
    }

    public static void ShowPauseGUI()
    {
        if (TryGet(out var manager) && manager.pauseGUI.Exists())
            manager.pauseGUI.Activate();
    }

    /// <summary>Leaving for the menu ends the saved game: it is not resumed at the next launch.</summary>
    public static void ShowMainMenuGUI()
    {
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.HasToResumeGameState = false;
        if (TryGet(out var manager) && manager.mainMenuGUI.Exists())
            manager.mainMenuGUI.Show();
        AdNetworksManager.existing?.HideBanner();
    }

    public static void HideMainMenuGUI()
    {
        if (TryGet(out var manager) && manager.mainMenuGUI.Exists())
            manager.mainMenuGUI.Hide();
    }

    private static bool TryGet(out GUIManager manager)
    {
        manager = instance!;
        return instance.Exists();
    }
}
