using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Tests;

/// <summary>The real game scene in a headless world, installed the way the app installs it.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private static readonly Lazy<SceneData> Shipped =
        new(() => SceneDataLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName)));

    public HeadlessGame(SceneData? data = null, float frameTime = 1f / 60f, Action<HeadlessWorld>? beforeLoad = null)
    {
        Host = new HeadlessWorld(frameTime: frameTime);
        Data = data ?? ShippedData;
        ChromaMergeGame.Install(World, Data);
        beforeLoad?.Invoke(Host);
        World.Scenes.LoadNow(GameScene.Name);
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
}
