using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens.Building;

/// <summary>
/// Builds the screens of the game scene in code: the HUD, the game-over screen, the main menu with its
/// settings window, the sounds and the GUI manager that holds them. The main menu is the one screen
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

    public const int HudSortingOrder = 0;
    public const int GameOverSortingOrder = 10;
    public const int MainMenuSortingOrder = 20;

    /// <summary>The game-over screen shows the final score at once.</summary>
    public const float FinalScoreIncrementDelay = 0f;

    /// <param name="scoreHandler">The scene's score, whose new-high-score event opens the popup; none binds nothing.</param>
    public static void Build(World world, ScreensSection screens, SoundSection sound, ScoreHandler? scoreHandler)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(sound);
        BuildSound(world, sound, GameSoundSet.Of(world));
        var hud = BuildHud(world, screens, scoreHandler);
        var gameOver = BuildGameOver(world, screens);
        var menu = BuildMainMenu(world, screens);
        world.CreateObject(GUIManagerName).AddComponent<GUIManager>(m =>
        {
            m.inGameGUI = hud;
            m.gameOverGUI = gameOver;
            m.mainMenuGUI = menu;
        });
    }
}
