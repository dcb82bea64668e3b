using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests;

/// <summary>The real game scene in a headless world, installed the way the app installs it.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private static readonly Lazy<SceneData> Shipped =
        new(() => SceneDataLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName)));

    /// <param name="playAtLaunch">
    /// Presses Play on the main menu in the first frame, right after the launch sequence, unless the launch
    /// has a saved game to resume; false leaves the menu waiting as a player finds it.
    /// </param>
    /// <param name="firstPlay">
    /// Plays as on a device that has never seen the tutorial, so the first match opens the how-to-play popup over
    /// the board; false (the usual case) plays as a player who has closed it before.
    /// </param>
    /// <param name="dataFolder">A data folder that outlives the game; a temporary one of its own when null.</param>
    /// <param name="backgroundWrites">Saves and preferences go through the disk writer, as in the app.</param>
    /// <param name="urls">The link opener; the logging stand-in when null.</param>
    public HeadlessGame(SceneData? data = null, float frameTime = 1f / 60f, Action<HeadlessWorld>? beforeLoad = null,
        bool playAtLaunch = true, bool firstPlay = false, string? dataFolder = null, bool backgroundWrites = false,
        Func<ChromaMerge.Engine.Services.ILog, ChromaMerge.Engine.Services.IUrlOpener>? urls = null)
    {
        Host = new HeadlessWorld(dataFolder, frameTime: frameTime, backgroundWrites: backgroundWrites, urls: urls);
        Data = data ?? ShippedData;
        ChromaMergeGame.Install(World, Data);
        if (!firstPlay)
            Host.Services.Preferences.SetInt(TutorialManager.HasTutorialEverBeenShownKey, 1);
        beforeLoad?.Invoke(Host);
        World.Scenes.LoadNow(GameScene.Name);
        var resumes = Host.Services.Preferences.GetInt(VeltraGameManager.HasToResumeGameStateKey, 0) != 0;
        if (playAtLaunch && !resumes)
            World.CreateObject(nameof(PlayAtLaunch)).AddComponent<PlayAtLaunch>();
    }

    /// <summary>content/scene.json as the app ships it.</summary>
    public static SceneData ShippedData => Shipped.Value;

    public HeadlessWorld Host { get; }

    public SceneData Data { get; }

    public World World => Host.World;

    public Grid Grid => Grid.instance ?? throw new InvalidOperationException("No board.");

    public VeltraGameManager Manager => VeltraGameManager.instance ?? throw new InvalidOperationException("No game manager.");

    public MatchController Controller => MatchController.instance ?? throw new InvalidOperationException("No match controller.");

    /// <summary>The shipped data with another board size and gap.</summary>
    public static SceneData WithBoard(int rows, int columns, float gap = 0f) =>
        ShippedData with { Board = ShippedData.Board with { Rows = rows, Columns = columns, DistanceBetweenGroundPieces = gap } };

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    /// <summary>Made after the scene, so its first frame follows the game manager's launch in the same frame.</summary>
    private sealed class PlayAtLaunch : Component
    {
        protected override void OnFirstFrame()
        {
            if (MainMenuGUI.instance.Exists())
                MainMenuGUI.instance.OnPlayButtonClick();
            World.Destroy(Object);
        }
    }
}
