using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game;

/// <summary>
/// Puts the game into a world: a check that its data folder can be written, sorting layers, resources and
/// scenes. The app and the tests both go through here, then load <see cref="SplashScene.Name"/> (the app's
/// window) or <see cref="GameScene.Name"/> (headless runs and tests that skip the splash).
/// </summary>
public static class ChromaMergeGame
{
    public static void Install(World world, SceneData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        // Everything sized by the board (cells, blocks, plate, the result picture) is sized by it as it is laid out.
        data = data with { Board = data.Board.FittedToLayout() };
        SingletonScope.Enter(world);
        DataFolderCheck.Run(world.Services);
        // Written again at every move and never what a damaged store most needs back: the backup waits for a
        // change that matters (the best score, a setting, a new match) or the game's end.
        world.Services.Preferences.KeepOutOfBackupTriggers([GameSerializer.SnapshotKey, ScoreHandler.LifetimeScoreKey]);
        NativeBridge.currentActivity = world;
        GameSortingLayers.Define(SortingLayers.Of(world));
        TetrimoPieceTemplate.Register(world, data.Board, [.. data.Spawner.Colors.Select(static c => c.Color)]);
        BombTemplate.Register(world);
        world.Scenes.Register(GameScene.Name, w => GameScene.Build(w, data));
        world.Scenes.Register(SplashScene.Name, w => SplashScene.Build(w, data));
        // The rating package starts with the app, as a phone starts it: it counts this launch.
        RatingPrompt.Of(world).Start(data.Rating);
        // The records are read here, beside the window's opening, not on a frame.
        PlayRecords.Of(world);
    }
}
