using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// A player of an earlier version launches this one: the data folder in the old default place moves to the
/// platform's, and the game goes on from it. Where the move cannot be made, the game goes on from the old one.
/// </summary>
public sealed class DataFolderMoveAppTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_real_app_moves_the_old_default_folder_whole_and_resumes_the_game_from_it(bool newPlaceBlocked)
    {
        using var temp = new TempFolder();
        var home = Path.Combine(temp.Path, "home");
        var config = Path.Combine(home, ".config");
        var share = Path.Combine(home, ".local", "share");
        var old = Path.Combine(config, DataFolder.FolderName);
        var moved = Path.Combine(share, DataFolderPlaces.LinuxFolderName);
        using (var first = FolderGame.Launched(old))
        {
            SaveKit.PlaySomeGame(first.World);
            first.Preferences.SetInt(ScoreHandler.HighScoreKey, 4321);
            SaveKit.Manager.HasToResumeGameState = true;
            GameSerializer.SaveCurrentStateToFile();
        }

        File.WriteAllBytes(Path.Combine(old, ConsentStore.FileName), ConsentStore.Format(new ConsentAnswers(true, false)));
        var before = Directory.EnumerateFiles(old, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(old, f), File.ReadAllBytes);
        Assert.Superset(new HashSet<string> { PreferenceStore.FileName, "prefs.backup.json", GameSerializer.SaveFileName, ConsentStore.FileName }, before.Keys.ToHashSet());
        if (newPlaceBlocked)
        {
            // A file where the new place's parent folder goes: the move cannot be made.
            Directory.CreateDirectory(Path.GetDirectoryName(share)!);
            File.WriteAllText(share, "in the way");
        }

        var (code, output) = AppProcess.RunInDefaultFolder(
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = share },
            frames: 30, seed: 5);

        Assert.True(code == 0, output);
        var used = newPlaceBlocked ? old : moved;
        Assert.Equal(!newPlaceBlocked, Directory.Exists(moved));
        Assert.Equal(newPlaceBlocked, Directory.Exists(old));
        var savePath = Path.Combine(used, GameSerializer.SaveFileName);
        Assert.Contains(GameSerializer.ResumedLine(GameSerializer.ReadSaveFile(savePath)), output, StringComparison.Ordinal);
        // What the run does not write itself is byte for byte what the player left; the preferences keep their values.
        foreach (var name in new[] { GameSerializer.SaveFileName, ConsentStore.FileName })
            Assert.Equal(before[name], File.ReadAllBytes(Path.Combine(used, name)));
        var store = new PreferenceStore(Path.Combine(used, PreferenceStore.FileName), new MemoryLogSink());
        Assert.Equal(4321, store.GetInt(ScoreHandler.HighScoreKey, -1));
        Assert.Equal(1, store.GetInt(VeltraGameManager.HasToResumeGameStateKey, -1));
        Assert.True(File.Exists(Path.Combine(used, "prefs.backup.json")));
        Assert.Contains(newPlaceBlocked ? "could not be moved" : "Moved the data folder", output, StringComparison.Ordinal);
    }
}
