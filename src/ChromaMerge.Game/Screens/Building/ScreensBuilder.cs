using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens.Building;

/// <summary>
/// Builds the screens of the game scene in code: the HUD, the game-over screen, the main menu with its
/// settings window, the pause and help screens, the continue offer, the sounds and the GUI manager that holds them. The main menu is the one screen
/// active at scene start.
/// </summary>
public static partial class ScreensBuilder
{
    public const string GUIManagerName = "GUIManager";
    public const string InGameGUIName = "InGameGUI";
    public const string GameOverGUIName = "GameOverGUI";
    public const string MainMenuGUIName = "MainMenuGUI";
    public const string SettingsWindowName = "SettingsWindow";
    public const string HighscorePopupName = "HighscorePopup";
    public const string SoundsManagerName = "SoundsManager";
    public const string BaseSourceName = "BaseSource";
    public const string BackgroundMusicName = "BackgroundMusic";
    public const string PlayButtonName = "PlayButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string SoundButtonName = "SoundButton";
    public const string CloseButtonName = "CloseButton";
    public const string PreviewName = "ScreenshotPreview";
    public const string PauseGUIName = "PauseGUI";
    public const string TutorialGUIName = "TutorialGUI";
    public const string PauseButtonName = "PauseButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string HomeButtonName = "HomeButton";
    public const string RestartButtonName = "RestartButton";
    public const string ShareButtonName = "ShareButton";
    public const string HelpButtonName = "HelpButton";
    public const string RateButtonName = "RateButton";
    public const string ContactButtonName = "ContactButton";
    public const string CommunityButtonName = "CommunityButton";
    public const string WebsiteButtonName = "WebsiteButton";
    public const string PreviousPageButtonName = "PreviousPageButton";
    public const string NextPageButtonName = "NextPageButton";
    public const string HelpPageNamePrefix = "HelpPage_";

    public const string ScreenScalerName = "ScreenScaler";

    public const int HudSortingOrder = 0;
    public const int GameOverSortingOrder = 10;
    public const int MainMenuSortingOrder = 20;
    public const int SettingsSortingOrder = 25;
    public const int PauseSortingOrder = 30;
    public const int HelpSortingOrder = 40;

    /// <summary>
    /// The HUD's popups that dim the game (no more moves, how to play): they stay the HUD's, shown and hidden with
    /// it, but are drawn and pressed over the banner, so the banner dims with the rest.
    /// </summary>
    public const int HudPopupSortingOrder = 12;

    /// <summary>The game-over screen shows the final score at once.</summary>
    public const float FinalScoreIncrementDelay = 0f;

    /// <param name="scoreHandler">The scene's score, whose new-high-score event opens the popup; none binds nothing.</param>
    public static void Build(World world, ScreensSection screens, SoundSection sound, LinksSection links, ScoreHandler? scoreHandler)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(links);
        BuildSound(world, sound, GameSoundSet.Of(world));
        var hud = BuildHud(world, screens, scoreHandler);
        var gameOver = BuildGameOver(world, screens);
        var menu = BuildMainMenu(world, screens, links);
        var pause = BuildPause(world);
        var offer = BuildOneMoreChance(world);
        var help = BuildHelp(world);
        BuildNoticeBanner(world);
        var manager = world.CreateObject(GUIManagerName);
        manager.AddComponent<GUIManager>(m =>
        {
            m.inGameGUI = hud;
            m.gameOverGUI = gameOver;
            m.mainMenuGUI = menu;
            m.pauseGUI = pause;
            m.tutorialGUI = help;
            m.oneMoreChanceGUI = offer;
        });
        manager.AddComponent<MenuKeys>();
        AddScreenScaler(world);
    }

    private static void DrawOverTheBanner(SceneObject popup) =>
        popup.AddComponent<ChromaMerge.Engine.UI.Canvas>(c =>
        {
            c.SortingOrder = HudPopupSortingOrder;
            c.OverrideSorting = true;
        });

    /// <summary>The one screen scaler of the run; a copy built by a later scene removes itself.</summary>
    private static void AddScreenScaler(World world) => world.CreateObject(ScreenScalerName).AddComponent<ScreenScaler>();
}
