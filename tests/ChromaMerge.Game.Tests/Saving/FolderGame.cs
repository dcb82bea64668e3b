using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// One launch of the real game scene on a data folder that outlives it, so a second launch finds the first
/// one's preferences and save file as the app would.
/// </summary>
internal sealed class FolderGame : IDisposable
{
    /// <param name="beforeLoad">Runs on the world before the scene loads, after the how-to-play card is marked as seen.</param>
    /// <param name="backgroundWrites">Save through the disk writer's thread, as the app does.</param>
    public FolderGame(string folder, Action<HeadlessWorld>? beforeLoad = null, bool backgroundWrites = false)
    {
        Host = new HeadlessWorld(folder, backgroundWrites: backgroundWrites);
        ChromaMergeGame.Install(Host.World, HeadlessGame.ShippedData);
        // As a player who has closed the how-to-play card before: it would cover the board at a first match.
        Host.Services.Preferences.SetInt(TutorialManager.HasTutorialEverBeenShownKey, 1);
        beforeLoad?.Invoke(Host);
        Host.World.Scenes.LoadNow(GameScene.Name);
    }

    public HeadlessWorld Host { get; }

    public World World => Host.World;

    public string SavePath => GameSerializer.SavePathIn(Host.Services.Data);

    public PreferenceStore Preferences => Host.Services.Preferences;

    /// <summary>Launches, presses Play on the main menu, and lets the first set of shapes come to rest.</summary>
    public static FolderGame Launched(string folder, Action<HeadlessWorld>? beforeLoad = null, bool backgroundWrites = false)
    {
        var game = new FolderGame(folder, beforeLoad, backgroundWrites);
        game.Host.Step();
        if (MainMenuGUI.instance.Exists())
            MainMenuGUI.instance.OnPlayButtonClick();
        game.Host.Step(60);
        return game;
    }

    public void Dispose() => Host.Dispose();
}
