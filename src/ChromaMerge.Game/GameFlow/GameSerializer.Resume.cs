using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.GameFlow;

public static partial class GameSerializer
{
    /// <summary>
    /// Saves the game and sets the resume flag, in the order in which a kill between the two writes still leaves the
    /// player their game. Mostly the save goes first and the flag follows with the frame's preferences: the flag must
    /// never reach the disk over the file of another game (a new game's first move finds the file of the game that
    /// ended). When the flag is off while the file already holds this match (a continue after the game over cleared
    /// the flag), the flag goes first instead, ahead of the save: under it lies this same match a step earlier,
    /// where the save first would leave the next launch at the menu.
    /// </summary>
    public static void SaveCurrentStateToFileAndResume()
    {
        var manager = VeltraGameManager.instance;
        if (!manager.Exists())
        {
            SaveCurrentStateToFile();
            return;
        }

        var match = MatchController.instance.Exists() ? MatchController.instance.currentMatch : null;
        if (!manager.HasToResumeGameState && match is { IsInSaveFile: true })
        {
            manager.HasToResumeGameState = true;
            manager.World.Services.Preferences.CommitAhead();
            SaveCurrentStateToFile();
            return;
        }

        SaveCurrentStateToFile();
        manager.HasToResumeGameState = true;
    }
}
