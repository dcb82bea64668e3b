using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class ResumeTests
{
    [Fact]
    public void A_saved_game_comes_back_in_the_next_launch_with_every_block_link_shape_and_counter()
    {
        using var folder = new TempFolder();
        string before;
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            before = SaveKit.Picture();
        }

        using var second = new FolderGame(folder.Path);
        second.Host.Step();

        Assert.False(second.Host.Log.Contains(VeltraGameManager.StartFailedLine));
        Assert.True(second.Host.Log.Contains(LogLevel.Info,
            "Resumed the saved game: match 1700000123, score 37, 6 blocks on the board, 2 shapes offered, 5 sets so far, 1 bombs, 123 s."));
        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        Assert.Equal(before, SaveKit.Picture());
        Assert.True(SaveKit.Manager.HasToResumeGameState);
        Assert.False(MainMenuGUI.instance.Exists() && MainMenuGUI.instance.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_resumed_match_timer_counts_on_from_the_saved_seconds()
    {
        using var folder = new TempFolder();
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        using var second = new FolderGame(folder.Path);
        second.Host.Step(61);

        Assert.Equal(124, SaveKit.Controller.currentMatch!.elapsedTimeSinceStart);
    }

    [Fact]
    public void A_game_saved_again_after_a_resume_writes_the_same_document()
    {
        using var folder = new TempFolder();
        string saved;
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            saved = File.ReadAllText(first.SavePath);
        }

        using var second = new FolderGame(folder.Path);
        second.Host.Step();
        GameSerializer.SaveCurrentStateToFile();

        Assert.Equal(saved, File.ReadAllText(second.SavePath));
    }

    [Fact]
    public void Restoring_a_save_made_for_another_cell_scale_changes_nothing_on_the_board()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        var data = GameSerializer.CollectGameState();
        data.gridData.gridConfiguration = new GridConfiguration { gridPieceScale = new(0.5f, 0.5f, 1f) };
        var before = SaveKit.Picture();

        Assert.Throws<SavedGameException>(() => GameSerializer.LoadGameData(data));

        Assert.Equal(before, SaveKit.Picture());
        Assert.True(game.Host.Log.Contains(LogLevel.Error, Grid.ConfigurationMismatchLine));
    }
}
