/*
 * Populates a world with the objects of the playable scene from one SceneData, in a single pass
 * that creates objects and fills in their components' settings. Build is the entry point: it makes
 * the camera, board and spawner through its private helpers, adds the game flow and input objects
 * itself, and hands the remaining parts to other builders. Values pass between steps in two ways:
 * as locals, like the score handler given to the screens, and through the world, from which the
 * sound set is fetched. Sizes, positions and colours come from the data sections, while names and
 * sorting orders are fixed here.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Sharing;
using ChromaMerge.Game.Tutorial.Building;

namespace ChromaMerge.Game.Scenes;

/// <summary>
/// Builds the game scene: the main camera, the board with its cell container at the layout's board
/// centre, the spawner with its three spawn points below the board, the game manager, the match
/// controller and the input handler, then the capture set-up, the screens with their sounds, the popups and the tutorial.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// SplashScene passes this name to its screen builder as the scene to load, so it has to match
    /// the name the scene is known by.
    /// </summary>
    public const string Name = "game";
    public const string CameraName = "Main Camera";
    public const string GridName = "Grid";
    public const string ContainerName = "GridPiecesContainer";
    public const string PlateName = "BoardPlate";
    public const string GameManagerName = "GameManager";
    public const string MatchControllerName = "MatchController";
    public const string ScoreHandlerName = "ScoreHandler";
    public const string SpawnerName = "TetrimoSpawner";
    /// <summary>
    /// The zero-based index is appended, so three points become SpawnPoint_0, SpawnPoint_1 and
    /// SpawnPoint_2.
    /// </summary>
    public const string SpawnPointNamePrefix = "SpawnPoint_";
    public const string InputHandlerName = "InputHandler";

    /// <summary>The plate sits under the cells on the board layer.</summary>
    public const int PlateSortingOrder = GridPieceTemplate.CellSortingOrder - 1;

    public static void Build(World world, SceneData data)
    {
        // Both checks come before the first object is created, so a null argument never leaves a
        // half-built scene.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ConsentAnalyticsScene.Build(world, data.ConsentAnalytics);
        CreateCamera(world, data.Camera);
        CreateBoard(world, data);
        CreateSpawner(world, data.Spawner);
        world.CreateObject(GameManagerName).AddComponent<VeltraGameManager>(m =>
            m.minPersistentMatchesCountToShowInterstitialOnFirstGame = data.GameFlow.MinPersistentMatchesCountToShowInterstitialOnFirstGame);
        world.CreateObject(MatchControllerName).AddComponent<MatchController>();
        var sounds = GameSoundSet.Of(world);
        // AddComponent returns the new component and Object leads back to its owner, so the chain
        // puts all three components on this one object.
        world.CreateObject(InputHandlerName).AddComponent<InputHandler>(h =>
        {
            h.onDropSound = sounds.Drop;
            h.onNoDropSound = sounds.NoDrop;
        }).Object.AddComponent<KeyboardPlay>().Object.AddComponent<LandingPreview>();
        // Kept in a local because the screens built below take it as an argument; it must exist
        // before that call.
        var scoreHandler = world.CreateObject(ScoreHandlerName).AddComponent<ScoreHandler>();
        ScreenshotRig.Build(world, data.Board, data.Layout, data.Camera);
        ScreensBuilder.Build(world, data.Screens, data.Sound, data.Links, scoreHandler);
        PopupHost.Create(world);
        AdsBuilder.Build(world, data.Ads);
        SharingSetup.Build(world, data);
        // Taking the name from the type keeps the object's name in step when the class is renamed.
        world.CreateObject(nameof(AppServicesInitializer)).AddComponent<AppServicesInitializer>();
        world.CreateObject(nameof(PushMessagingController)).AddComponent<PushMessagingController>();
        TutorialBuilder.Build(world, data.Tutorial);
    }

    private static void CreateCamera(World world, CameraSection camera)
    {
        var obj = world.CreateObject(CameraName);
        obj.Transform.Position = camera.Position;
        obj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = camera.OrthographicSize;
            c.BackgroundColor = camera.BackgroundColor;
            c.IsTaggedMain = true;
        });
    }

    private static void CreateBoard(World world, SceneData data)
    {
        var board = data.Board;
        var gridObject = world.CreateObject(GridName);
        var container = world.CreateObject(ContainerName, gridObject);
        // CreatePlate gives the plate this same local position under the same parent; change both
        // together or the cells and their backing drift apart.
        container.Transform.LocalPosition = data.Layout.BoardContainerPosition;
        container.AddComponent<GridPiecesContainer>();
        CreatePlate(world, gridObject, data);
        gridObject.AddComponent<Grid>(g =>
        {
            // Rows come first: 8 rows and 10 columns give "8x10".
            g.gridConfiguration = new GridConfiguration
            {
                name = $"{board.Rows}x{board.Columns}",
                rows = board.Rows,
                columns = board.Columns,
                gridPieceScale = board.GridPieceScale,
            };
            g.distanceBetweenGroundPieces = board.DistanceBetweenGroundPieces;
            g.minInterlockedPiecesToTriggerMerge = board.MinInterlockedPiecesToTriggerMerge;
            g.mergeSound = GameSoundSet.Of(world).Merge;
            // This hands over a template holding a build function, not a finished cell; no cell
            // object is created at this point.
            g.gridPiece = GridPieceTemplate.Create(board);
        });
    }

    /// <summary>The spawner over its spawn points, each drawn as a soft plate on the board layer.</summary>
    private static void CreateSpawner(World world, SpawnerSection spawner)
    {
        var root = world.CreateObject(SpawnerName);
        // The data decides how many points there are; an empty list leaves a spawner without
        // children.
        for (var i = 0; i < spawner.SpawnPoints.Count; i++)
        {
            var point = world.CreateObject(SpawnPointNamePrefix + i, root);
            point.Transform.Position = spawner.SpawnPoints[i];
            point.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = ArtSprites.SpawnPlate();
                r.DrawMode = SpriteDrawMode.Sliced;
                r.Size = spawner.PlateSize;
                r.Color = spawner.PlateColor;
                r.SortingLayer = GameSortingLayers.Board;
                r.SortingOrder = PlateSortingOrder;
            });
            // A press anywhere on the plate takes the shape waiting there.
            point.AddComponent<BoxCollider2D>(b => b.Size = spawner.PlateSize);
            point.AddComponent<TetrimoSpawnPoint>();
        }

        // Added after the loop, so the spawn points are already children of the root when the
        // spawner arrives.
        root.AddComponent<TetrimoSpawner>(s =>
        {
            s.tetrimoConfigurations = spawner.CreateConfigurations();
            s.tetrimoColors = spawner.CreateColors();
            s.scaleFactorOnSpawnPoint = spawner.ScaleFactorOnSpawnPoint;
        });
    }

    /// <summary>A dark plate under the cells, reaching the plate margin past the outer ones.</summary>
    private static void CreatePlate(World world, SceneObject gridObject, SceneData data)
    {
        var board = data.Board;
        var plate = world.CreateObject(PlateName, gridObject);
        plate.Transform.LocalPosition = data.Layout.BoardContainerPosition;
        // Pitch is the distance from one cell to the next: the scaled cell plus one gap. A cell of
        // 1 at scale 0.5 with a gap of 0.1 gives 0.6.
        var pitchX = board.CellSize * board.GridPieceScale.X + board.DistanceBetweenGroundPieces;
        var pitchY = board.CellSize * board.GridPieceScale.Y + board.DistanceBetweenGroundPieces;
        // A row of n cells has only n - 1 gaps, so one gap is taken off before the margin is added
        // on both sides. With a pitch of 0.6, a gap of 0.1, 8 columns and a margin of 0.2, the
        // width is 4.8 - 0.1 + 0.4 = 5.1. Columns set the width and rows the height.
        var size = new Vector2(
            board.Columns * pitchX - board.DistanceBetweenGroundPieces + 2f * board.PlateMargin,
            board.Rows * pitchY - board.DistanceBetweenGroundPieces + 2f * board.PlateMargin);
        plate.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = ArtSprites.BoardPlate();
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = size;
            r.Color = board.PlateColor;
            // GameSortingLayers marks this layer static, so it suits art that rarely changes, such
            // as this plate.
            r.SortingLayer = GameSortingLayers.Board;
            // One below the cell art's order of 0 on the same layer, which keeps the plate behind
            // the cells.
            r.SortingOrder = PlateSortingOrder;
        });
    }
}
