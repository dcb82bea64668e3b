/*
 * Checks that a data folder alone carries a game from one launch to the next. Each test plays and
 * saves through FolderGame, ends that world, runs AppProcess on the same folder, and then judges
 * the exit code, the output and the files left behind. One test leaves the save whole and expects
 * a resume, and the other cuts it short and expects a refusal.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>The real app, quit and launched again on one data folder, as a player's machine sees it.</summary>
public sealed class AppRestartTests
{
    /// <summary>
    /// Opens a fresh store on the preferences file, so the answer comes from disk. The fallback of
    /// -1 tells a missing flag from a cleared one, which reads 0.
    /// </summary>
    private static int ResumeFlag(string folder) =>
        new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), new MemoryLogSink())
            .GetInt(VeltraGameManager.HasToResumeGameStateKey, -1);

    [Fact]
    public void The_real_app_resumes_a_game_saved_by_an_earlier_launch_and_leaves_it_for_the_next()
    {
        using var folder = new TempFolder();
        string before;
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.PlaySomeGame(first.World);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
            // The picture is taken while the first world is still live, because SaveKit reads the
            // current game.
            before = SaveKit.Picture();
        }

        var savePath = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var saved = File.ReadAllBytes(savePath);

        var (code, output) = AppProcess.Run(folder.Path, frames: 30, seed: 5);

        Assert.True(code == 0, output);
        Assert.Contains(GameSerializer.ResumedLine(GameSerializer.ReadSaveFile(savePath)), output, StringComparison.Ordinal);
        Assert.DoesNotContain(VeltraGameManager.StartFailedLine, output, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(savePath));
        Assert.Equal(1, ResumeFlag(folder.Path));

        // Uses the constructor, since Launched could press Play; the board must come back from the
        // files.
        using var third = new FolderGame(folder.Path);
        third.Host.Step();
        Assert.Equal(before, SaveKit.Picture());
    }

    [Fact]
    public void The_real_app_given_a_damaged_save_starts_at_the_menu_and_sets_the_file_aside_as_it_was()
    {
        using var folder = new TempFolder();
        using (var first = FolderGame.Launched(folder.Path))
        {
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        var savePath = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var text = File.ReadAllText(savePath);
        // Keeps the first third, so 900 characters become 300 and the JSON breaks off before its
        // closing brace.
        var damaged = System.Text.Encoding.UTF8.GetBytes(text[..(text.Length / 3)]);
        File.WriteAllBytes(savePath, damaged);

        var (code, output) = AppProcess.Run(folder.Path, frames: 30, seed: 5);

        Assert.True(code == 0, output);
        Assert.Contains(VeltraGameManager.StartFailedLine, output, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.Path, "gamedata.refused.json")));
        Assert.False(File.Exists(savePath));
        Assert.Equal(0, ResumeFlag(folder.Path));
    }
}
