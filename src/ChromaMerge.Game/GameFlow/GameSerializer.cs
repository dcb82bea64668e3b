using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// The saved game: one JSON document built from the live components' records, written to the save file after
/// every completed move and kept in the preference store as the undo snapshot. No state of its own; the live
/// scene is reached through the components' instances.
/// </summary>
public static partial class GameSerializer
{
    /// <summary>The record tree of the current game, filled by each component's <c>Serialize</c>.</summary>
    /// <exception cref="InvalidOperationException">A component of the game scene is missing.</exception>
    public static GameData CollectGameState()
    {
        var (grid, spawner, controller, score) = RequireScene();
        var data = new GameData();
        data.gridData = grid.Serialize();
        data.tetrimoSpawnerData = spawner.Serialize();
        data.scoreHandlerData = score.Serialize();
        data.matchControllerData = controller.Serialize();
        return data;
    }

    /// <summary>The document for the current game: compact UTF-8 JSON, keys in the records' field order.</summary>
    /// <exception cref="SavedGameException">The game holds a value that a resume would refuse.</exception>
    public static string SerializeGameState() => GameDataJson.Write(CollectGameState());

    /// <summary>The document as text for <paramref name="gameData"/>, without touching the game.</summary>
    public static string SerializeGameData(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        return GameDataJson.Write(gameData);
    }

    /// <summary>Parses and checks a document; nothing in the game changes.</summary>
    /// <exception cref="SavedGameException">Not a document a game can be resumed from; the message names the fault.</exception>
    public static GameData DeserializeGameState(string serializedData)
    {
        ArgumentNullException.ThrowIfNull(serializedData);
        return GameDataJson.Read(serializedData);
    }

    /// <summary>
    /// Restores the game from <paramref name="gameData"/>: board, offered shapes, match record, score. The whole
    /// tree is checked first, against itself and against this scene, so a refused save changes nothing.
    /// </summary>
    /// <exception cref="SavedGameException">The tree is damaged or was made for another board.</exception>
    public static void LoadGameData(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        var (grid, spawner, controller, score) = RequireScene();
        GameDataValidator.Check(gameData);
        SceneFit.Check(gameData, grid, spawner, grid.World.Log);
        grid.Deserialize(gameData.gridData);
        spawner.Deserialize(gameData.tetrimoSpawnerData);
        controller.Deserialize(gameData.matchControllerData);
        score.Deserialize(gameData.scoreHandlerData);
    }

    private static (Grid Grid, TetrimoSpawner Spawner, MatchController Controller, ScoreHandler Score) RequireScene()
    {
        var grid = Grid.instance;
        var spawner = TetrimoSpawner.instance;
        var controller = MatchController.instance;
        var score = ScoreHandler.instance;
        if (!grid.Exists() || !spawner.Exists() || !controller.Exists() || !score.Exists())
            throw new InvalidOperationException("The saved game needs the board, the spawner, the match controller and the score handler in the scene.");
        return (grid, spawner, controller, score);
    }

    /// <summary>The world of the running game scene, if one is running.</summary>
    private static World? CurrentWorld()
    {
        if (Grid.instance.Exists())
            return Grid.instance.World;
        if (MatchController.instance.Exists())
            return MatchController.instance.World;
        if (TetrimoSpawner.instance.Exists())
            return TetrimoSpawner.instance.World;
        if (ScoreHandler.instance.Exists())
            return ScoreHandler.instance.World;
        return VeltraGameManager.instance.Exists() ? VeltraGameManager.instance.World : null;
    }
}
