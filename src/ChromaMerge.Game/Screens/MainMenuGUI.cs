/*
 * Connects the main menu's buttons to the game manager and to windows found among the menu's own
 * children. Creation registers the menu as the current instance and looks the windows up once; the
 * click handlers then work from those references. Showing the menu puts the manager in its menu
 * state, and every activation makes it leave its slot.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens;

/// <summary>The main menu: starts games and opens the settings window.</summary>
public sealed class MainMenuGUI : Component
{
    public static MainMenuGUI? instance
    {
        get => WorldInstance<MainMenuGUI>.Current;
        set => WorldInstance<MainMenuGUI>.Current = value;
    }

    public SettingsWindow? settingsWindow;

    public DailyWindow? dailyWindow;

    public RecordsWindow? recordsWindow;

    protected override void OnCreate()
    {
        instance = this;
        // Inactive children are included because a window that is closed at this point would
        // otherwise not be found, leaving its field null and its button without a window to open.
        settingsWindow = GetComponentInChildren<SettingsWindow>(includeInactive: true);
        dailyWindow = GetComponentInChildren<DailyWindow>(includeInactive: true);
        recordsWindow = GetComponentInChildren<RecordsWindow>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        WorldInstance<MainMenuGUI>.Release(this);
    }

    protected override void OnEnable()
    {
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.LeaveSlot();
    }

    public void Show()
    {
        // Set before activation, so the LeaveSlot call in OnEnable runs with the state already at
        // menu.
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.gameState = VeltraGameManager.GameState.menu;
        Object.SetActive(true);
    }

    public void Hide() => Object.SetActive(false);

    public void OnPlayButtonClick()
    {
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.StartNormalGame();
        else
            World.Log.Warning("Play pressed without a game manager.");
    }

    /// <summary>Opens the records on the normal games.</summary>
    public void OnRecordsButtonClick()
    {
        if (!recordsWindow.Exists())
            return;
        StartRoutine(recordsWindow.Show());
        recordsWindow.Refresh(daily: false);
    }

    /// <summary>Opens the daily challenge's window; its Play starts today's challenge.</summary>
    public void OnDailyButtonClick()
    {
        // Without a daily window there is nowhere to press Play, so the click starts the challenge
        // directly.
        if (dailyWindow.Exists())
        {
            dailyWindow.Refresh();
            StartRoutine(dailyWindow.Show());
        }
        else if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.StartDaily();
    }

    public void OnSettingsButtonClick()
    {
        if (settingsWindow.Exists())
            StartRoutine(settingsWindow.Show());
    }
}
