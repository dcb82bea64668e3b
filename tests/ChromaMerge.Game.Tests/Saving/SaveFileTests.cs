/*
 * Checks what saving does to the file on disk, both when it works and when it cannot. A failed
 * save does not throw to its caller, so the tests judge it by the error lines in the host's log,
 * the content left at the save path and any temporary files in the folder. Each test but the last
 * launches a game over its own temporary folder; the last needs no game to be live.
 */
using System.Numerics;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class SaveFileTests
{
    /// <summary>
    /// Counts error entries whose whole message is the failure line, so an expected 1 also proves
    /// that one failed save is not reported twice.
    /// </summary>
    private static int FailedLines(FolderGame game) =>
        game.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == GameSerializer.SaveFailedLine);

    private static string[] TempFiles(string folder) => Directory.GetFiles(folder, "*.tmp");

    [Fact]
    public void Saving_twice_replaces_the_file_with_the_latest_game_and_leaves_no_temp_file()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        GameSerializer.SaveCurrentStateToFile();
        var first = File.ReadAllText(game.SavePath);

        // Changes the board and counters between the saves; without it the two files could be
        // equal and the replacement would not show.
        SaveKit.PlaySomeGame(game.World);
        GameSerializer.SaveCurrentStateToFile();

        var second = File.ReadAllText(game.SavePath);
        Assert.NotEqual(first, second);
        Assert.Equal(GameSerializer.SerializeGameState(), second);
        Assert.Empty(TempFiles(folder.Path));
        Assert.Equal(0, FailedLines(game));
    }

    [Theory]
    [InlineData("a score below zero")]
    [InlineData("a block at NaN")]
    [InlineData("an offered block of infinite size")]
    [InlineData("a colour channel above one")]
    public void A_game_that_a_resume_would_refuse_is_not_saved_and_the_previous_file_stays(string fault)
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        GameSerializer.SaveCurrentStateToFile();
        // Kept as bytes, so the later comparison shows that the refused save did not rewrite the
        // file in any way.
        var good = File.ReadAllBytes(game.SavePath);

        // PlaySomeGame fills cell 0 and leaves the shape at index 0 on offer, so both targets of
        // the faults below exist.
        var block = SaveKit.Grid.gridPieces[0].placedTetrimoPiece!;
        switch (fault)
        {
            case "a score below zero":
                SaveKit.Score.score = -1;
                break;
            case "a block at NaN":
                block.Transform.LocalPosition = new Vector3(float.NaN, 0f, 0f);
                break;
            case "an offered block of infinite size":
                SaveKit.Spawner.spawnedTetrimos[0]!.tetrimoPieces[0].Transform.LocalScale = new Vector3(float.PositiveInfinity);
                break;
            default:
                // The colour is copied with one channel changed and assigned back; 1.5 is finite,
                // so it is the range check and not a NaN or infinity check that must refuse it.
                block.color = block.color with { G = 1.5f };
                break;
        }

        GameSerializer.SaveCurrentStateToFile();

        Assert.Equal(1, FailedLines(game));
        Assert.Equal(good, File.ReadAllBytes(game.SavePath));
        Assert.Empty(TempFiles(folder.Path));
    }

    [Fact]
    public void A_write_that_fails_logs_the_line_goes_on_and_leaves_what_was_there()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        // A folder where the file belongs cannot be renamed over: the write fails after the temp file is made.
        Directory.CreateDirectory(game.SavePath);
        File.WriteAllText(Path.Combine(game.SavePath, "keep.txt"), "kept");

        GameSerializer.SaveCurrentStateToFile();
        // Further steps show that the failure does not stop the running game, which must still be
        // in play below.
        game.Host.Step(5);

        Assert.Equal(1, FailedLines(game));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(game.SavePath, "keep.txt")));
        Assert.Empty(TempFiles(folder.Path));
        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
    }

    // The rest of the session would otherwise be lost: every later save and preference write failing.
    [Fact]
    public async Task A_data_folder_removed_while_the_game_runs_is_made_again_by_the_next_save()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        // The app services make their folder from a worker at launch; a delete racing it finds the folder not empty.
        await ChromaMerge.Game.Platform.AppServicesSdk.Of(game.World).Work;
        // Takes the save file's folder and the preferences with it, so both writes below have to
        // recreate the folder themselves.
        Directory.Delete(folder.Path, recursive: true);

        GameSerializer.SaveCurrentStateToFile();
        game.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);

        Assert.Equal(0, FailedLines(game));
        Assert.NotNull(GameSerializer.ReadSaveFile(game.SavePath));
        // A new store reads the value from disk; asking the running game's own store could return
        // it from memory even if the write had failed.
        Assert.Equal(1, new Engine.Storage.PreferenceStore(game.Preferences.FilePath, new MemoryLogSink()).GetInt(VeltraGameManager.HasToResumeGameStateKey));
    }

    [Fact]
    public void Saving_without_a_running_game_does_nothing()
    {
        // States the precondition: no board is left from another game, so the save below has
        // nothing to collect and must return without throwing.
        Assert.Null(ChromaMerge.Game.Board.Grid.instance);

        GameSerializer.SaveCurrentStateToFile();

        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
    }
}
