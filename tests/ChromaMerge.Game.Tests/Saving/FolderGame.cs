using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// One launch of the real game scene on a data folder that outlives it, so a second launch finds the first
/// one's preferences and save file as the app would.
/// </summary>
internal sealed class FolderGame : IDisposable
{
    public FolderGame(string folder, Action<HeadlessWorld>? beforeLoad = null)
    {
        Host = new HeadlessWorld(folder);
        ChromaMergeGame.Install(Host.World, HeadlessGame.ShippedData);
        beforeLoad?.Invoke(Host);
        Host.World.Scenes.LoadNow(GameScene.Name);
    }

    public HeadlessWorld Host { get; }

    public World World => Host.World;

    public string SavePath => GameSerializer.SavePathIn(Host.Services.Data);

    public PreferenceStore Preferences => Host.Services.Preferences;

    /// <summary>Launches, presses Play on the main menu, and lets the first set of shapes come to rest.</summary>
    public static FolderGame Launched(string folder, Action<HeadlessWorld>? beforeLoad = null)
    {
        var game = new FolderGame(folder, beforeLoad);
        game.Host.Step();
        if (MainMenuGUI.instance.Exists())
            MainMenuGUI.instance.OnPlayButtonClick();
        game.Host.Step(60);
        return game;
    }

    public void Dispose() => Host.Dispose();
}
