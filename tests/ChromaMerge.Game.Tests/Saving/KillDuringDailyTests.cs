using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Records;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// The real app killed outright at random moments while the demo player plays today's daily challenge headless,
/// again and again on one data folder that also holds a normal game: the daily's save, the normal game's save and
/// the records must each read whole after every kill, and the normal game's file must never change.
/// </summary>
public sealed class KillDuringDailyTests(ITestOutputHelper log)
{
    private const int Kills = 12;
    private const int GamesPerRun = 20;
    private const int MaxKillDelayMilliseconds = 250;
    private const int PollMilliseconds = 1;

    [Fact]
    public void Kills_during_a_daily_leave_the_daily_save_the_normal_save_and_the_records_whole()
    {
        using var folder = new TempFolder();
        var normalPath = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var dailyPath = Path.Combine(folder.Path, SaveSlot.DailySaveFileName);
        var recordsPath = Path.Combine(folder.Path, RecordsFile.FileName);
        using (var app = AppProcess.StartAutoplay(folder.Path, GamesPerRun, seed: 4242))
        {
            WaitForASave(app, normalPath, null, 0);
            // The resume flag follows the save, with the move's preferences.
            while (!NormalGameWaits(folder.Path))
            {
                if (app.EndsWithin(PollMilliseconds))
                    Assert.Fail($"The normal game's run ended without its resume flag:\n{app.Output}");
            }

            app.Kill();
        }

        var normal = File.ReadAllBytes(normalPath);
        GameSerializer.ReadSaveFile(normalPath);
        // The normal run may have finished a game before its kill; the dailies add none.
        var normalGames = RecordsFile.Read(recordsPath).Games.Count(static g => !g.IsDaily);
        var moments = new Random(20_270_104);
        byte[]? previous = null;
        var recorded = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            var delay = moments.Next(MaxKillDelayMilliseconds);
            using (var app = AppProcess.StartAutoplay(folder.Path, GamesPerRun, seed: 600 + kill, daily: true))
            {
                WaitForASave(app, dailyPath, previous, kill);
                Assert.False(app.EndsWithin(delay), $"Run {kill} ended by itself before its kill:\n{app.Output}");
                app.Kill();
            }

            var daily = GameSerializer.ReadSaveFile(dailyPath);
            previous = File.ReadAllBytes(dailyPath);
            Assert.Equal(normal, File.ReadAllBytes(normalPath));
            var records = RecordsFile.Read(recordsPath);
            Assert.False(records.IsDamaged, $"Kill {kill} left a damaged records file.");
            Assert.True(records.Games.Count >= recorded, $"Kill {kill} left {records.Games.Count} games in the records, down from {recorded}.");
            Assert.True(records.Games.Count(static g => !g.IsDaily) == normalGames, $"Run {kill} recorded a normal game during the dailies.");
            recorded = records.Games.Count;
            log.WriteLine($"kill {kill} after {delay} ms: daily save of {previous.Length} bytes, score {daily.scoreHandlerData.score}, {recorded} games recorded");
        }

        // The normal game still comes back whole, on its own, from the menu's Play. (Its resume may save it again at
        // once: a game saved with its offer used up gets its next set then.)
        // (The first run may have ended a game between the test's look at its flag and the kill: then none waits.)
        var waiting = GameSerializer.ReadSaveFile(normalPath);
        var waits = NormalGameWaits(folder.Path);
        using var game = new FolderGame(folder.Path);
        game.Host.Step(3);
        game.World.Scenes.Reload();
        game.Host.Step(2);
        SaveKit.Manager.StartNormalGame();
        game.Host.Step(3);
        Assert.False(SaveKit.Manager.slot.IsDaily);
        Assert.False(game.Host.Log.Contains(VeltraGameManager.StartFailedLine));
        Assert.True(!waits || game.Host.Log.Contains(GameSerializer.ResumedLine(waiting)),
            $"The normal game was not resumed:\n{string.Join("\n", game.Host.Log.Entries.Select(static e => e.Message))}");
    }

    private static bool NormalGameWaits(string folder)
    {
        var path = Path.Combine(folder, Engine.Storage.PreferenceStore.FileName);
        return File.Exists(path)
            && new Engine.Storage.PreferenceStore(path, new Engine.Services.MemoryLogSink()).GetInt(VeltraGameManager.HasToResumeGameStateKey, 0) == 1;
    }

    private static void WaitForASave(AppProcess app, string path, byte[]? previous, int run)
    {
        while (!HasNewFile(path, previous))
        {
            if (app.EndsWithin(PollMilliseconds))
                Assert.Fail($"Run {run} ended without writing '{Path.GetFileName(path)}' of its own:\n{app.Output}");
        }
    }

    private static bool HasNewFile(string path, byte[]? previous)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var now = copy.ToArray();
            return now.Length > 0 && (previous is null || !now.AsSpan().SequenceEqual(previous));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
    }
}
