using System.Globalization;
using System.Text.RegularExpressions;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Records;
using ChromaMerge.Launch;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The demo player run on a folder a player has lived in (named with --data-dir, or the default place): it plays a
/// game of its own from the start and leaves every file of the player's exactly as it was, not a byte nor a time
/// changed and nothing added.
/// </summary>
public partial class DemoOnPlayersFolderTests
{
    private const int PlayersBest = 7_000;
    private const int PlayersLifetime = 91_000;

    [SkippableTheory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void The_demo_plays_a_fresh_game_and_leaves_every_file_of_the_players_untouched(bool window, bool defaultFolder, bool daily)
    {
        Skip.If(window && !VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var xdg = temp.Combine("xdg");
        var players = defaultFolder ? Path.Combine(xdg, DataFolderPlaces.LinuxFolderName) : temp.Combine("players");
        LivedIn(players);
        var before = Snapshot(players);
        // Apart in time, so a file written again with the same bytes would still show.
        Thread.Sleep(50);

        List<string> command = [AppBuild.DotNet, AppBuild.Dll, "--autoplay", "--games", "1", "--seed", "5"];
        if (window)
            command.AddRange(["--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture)]);
        else
            command.Add("--headless");
        if (daily)
            command.Add("--daily");
        if (!defaultFolder)
            command.AddRange(["--data-dir", players]);
        var run = AppRun.Execute(window ? VirtualDisplay.Wrap(command) : command, temp.Path, new Dictionary<string, string?>
        {
            ["HOME"] = temp.Combine("home"),
            ["XDG_DATA_HOME"] = xdg,
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var game = GameLine().Match(run.StandardOutput);
        Assert.True(game.Success, run.ToString());
        // The saved game is one move from its end; the demo's own game takes many.
        Assert.True(int.Parse(game.Groups[2].Value, CultureInfo.InvariantCulture) > 3, $"the demo took up the player's saved game\n{run}");
        Assert.True(int.Parse(game.Groups[1].Value, CultureInfo.InvariantCulture) < PlayersBest, run.ToString());
        var after = Snapshot(players);
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, (bytes, written)) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(after[name].Bytes), $"{name} changed\n{run}");
            Assert.True(written == after[name].Written, $"{name} was written again\n{run}");
        }
    }

    [Fact]
    public void A_new_folder_is_the_demos_own_until_a_player_launches_on_it()
    {
        using var temp = new TempFolder();
        var folder = temp.Combine("data");
        string[] Demo() => ["--headless", "--autoplay", "--games", "1", "--seed", "6", "--data-dir", folder];

        var first = AppRun.App(Demo(), temp.Path, window: false);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(File.Exists(Path.Combine(folder, DemoFolder.MarkerFileName)), first.ToString());
        var best = new PreferenceStore(new DataFolder(folder), new MemoryLogSink()).GetInt(ScoreHandler.HighScoreKey);
        Assert.True(best > 0, "the demo's game left no best score in its own folder");

        var player = AppRun.App(["--headless", "--frames", "5", "--data-dir", folder], temp.Path, window: false);
        Assert.True(player.ExitCode == 0, player.ToString());
        Assert.False(File.Exists(Path.Combine(folder, DemoFolder.MarkerFileName)), player.ToString());
        var before = Snapshot(folder);
        Thread.Sleep(50);

        var again = AppRun.App(Demo(), temp.Path, window: false);
        Assert.True(again.ExitCode == 0, again.ToString());
        var after = Snapshot(folder);
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        Assert.All(before, e => Assert.True(e.Value.Bytes.AsSpan().SequenceEqual(after[e.Key].Bytes) && e.Value.Written == after[e.Key].Written,
            $"{e.Key} changed after the player took the folder over\n{again}"));
    }

    // A folder as a player leaves it: a normal game and a daily saved mid-game, a best and a lifetime score, records,
    // a setting, the consent answers, the window's place and the preferences' backup.
    private static void LivedIn(string folder)
    {
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        LastMoveSave.Write(folder, data, score: 300, daily: true);
        LastMoveSave.Write(folder, data, score: 400);
        var store = new PreferenceStore(new DataFolder(folder), new MemoryLogSink());
        store.SetInt(ScoreHandler.HighScoreKey, PlayersBest);
        store.SetInt(ScoreHandler.LifetimeScoreKey, PlayersLifetime);
        store.SetInt(AccessSettings.ColourSymbolsKey, 1);
        store.BackupSoon();
        var day = new DateTime(2026, 12, 30, 18, 0, 0, DateTimeKind.Utc);
        File.WriteAllBytes(Path.Combine(folder, RecordsFile.FileName), RecordsFile.Format(
        [
            new GameRecord(0, 5_000, 40, 9, 600, day, Match: 1),
            new GameRecord(Game.Daily.DailyDay.Of(day), 2_500, 20, 6, 300, day.AddHours(1), Match: 2),
        ]));
        File.WriteAllBytes(Path.Combine(folder, ConsentStore.FileName), ConsentStore.Format(ConsentAnswers.None));
        WindowPlacementFile.Write(new DataFolder(folder), new WindowPlacement(540, 960, 20, 30), new MemoryLogSink());
        foreach (var name in new[] { GameSerializer.SaveFileName, SaveSlot.DailySaveFileName, PreferenceStore.FileName, "prefs.backup.json" })
            Assert.True(File.Exists(Path.Combine(folder, name)), $"the player's folder has no {name}");
    }

    // Every entry and the folder itself, whose time moves when anything is made or removed in it.
    private static Dictionary<string, (byte[] Bytes, DateTime Written)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder).ToDictionary(
            path => Path.GetRelativePath(folder, path),
            path => File.Exists(path) ? (File.ReadAllBytes(path), File.GetLastWriteTimeUtc(path)) : ([], Directory.GetLastWriteTimeUtc(path)),
            StringComparer.Ordinal);

    [GeneratedRegex(@"^game 1: score (\d+), moves (\d+)", RegexOptions.Multiline)]
    private static partial Regex GameLine();
}
