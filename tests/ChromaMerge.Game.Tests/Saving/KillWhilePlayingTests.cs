using System.Globalization;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// The real app killed outright (SIGKILL) at random moments while the demo player plays headless and saves after
/// every move, again and again on one data folder, so each launch takes up the game the killed one left.
/// </summary>
public sealed class KillWhilePlayingTests(ITestOutputHelper log)
{
    private const int Kills = 30;

    // Far more games than a run lives to play before its kill: only the app's own end should it never save.
    private const int GamesPerRun = 20;

    // Moves, and so saves, follow each other every few milliseconds: any moment in this window lands among them.
    private const int MaxKillDelayMilliseconds = 250;

    // How often the file is looked at while the run plays; not a timeout, the run's own end bounds the wait.
    private const int PollMilliseconds = 1;

    [Fact]
    public void A_kill_mid_save_never_leaves_a_torn_save_nor_a_temp_file_that_stops_the_next_launch_resuming()
    {
        using var folder = new TempFolder();
        var savePath = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var moments = new Random(7_340_021);
        byte[]? previous = null;
        var resumes = 0;
        var best = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            var delay = moments.Next(MaxKillDelayMilliseconds);
            string runOutput;
            using (var app = AppProcess.StartAutoplay(folder.Path, GamesPerRun, seed: 1000 + kill))
            {
                WaitForASaveOfItsOwn(app, savePath, previous, kill);
                Assert.False(app.EndsWithin(delay), $"Run {kill} ended by itself before its kill:\n{app.Output}");
                app.Kill();
                runOutput = app.Output;
            }

            var data = Load(savePath, kill, runOutput);
            previous = File.ReadAllBytes(savePath);
            var resume = ResumeFlag(folder.Path, kill);
            var bestNow = Best(folder.Path, kill);
            Assert.True(bestNow >= best, $"Kill {kill} left a best score of {bestNow}, down from {best}.");
            best = bestNow;
            if (resume)
            {
                ResumesInTheGame(folder.Path, data, kill);
                resumes++;
            }
            else
            {
                ShowsTheMenu(folder.Path, kill);
            }

            // Nothing was played since, so the next run takes up the very game this kill left.
            Assert.Equal(previous, File.ReadAllBytes(savePath));
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill {kill} after {delay} ms: save of {previous.Length} bytes, score {data.scoreHandlerData?.score ?? 0}, best {best}, resume {resume}, temp files left: {Temps(folder.Path, GameSerializer.SaveFileName)} save, {Temps(folder.Path, PreferenceStore.FileName)} preferences"));
        }

        Assert.True(resumes > 0, "No kill left a game to resume, so no launch tried a resume.");

        // The plain app, unlike the demo player's run, logs what it resumes: the last kill's game, past every temp file the kills left.
        var last = GameSerializer.ReadSaveFile(savePath);
        var (code, output) = AppProcess.Run(folder.Path, frames: 5, seed: 5);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(VeltraGameManager.StartFailedLine, output, StringComparison.Ordinal);
        if (ResumeFlag(folder.Path, Kills))
            Assert.Contains(GameSerializer.ResumedLine(last), output, StringComparison.Ordinal);
    }

    // The game itself on the folder, as the next launch starts: it must take up exactly the game in the file.
    private static void ResumesInTheGame(string folder, GameData data, int run)
    {
        using var game = new FolderGame(folder);
        game.Host.Step();
        var lines = string.Join("\n", game.Host.Log.Entries.Select(static e => e.Message));
        Assert.False(game.Host.Log.Contains(VeltraGameManager.StartFailedLine), $"After kill {run} the saved game was refused:\n{lines}");
        Assert.True(game.Host.Log.Contains(GameSerializer.ResumedLine(data)), $"After kill {run} the saved game was not resumed:\n{lines}");
    }

    // A launch with nothing to resume starts at the main menu, with nothing refused on the way.
    private static void ShowsTheMenu(string folder, int run)
    {
        using var game = new FolderGame(folder);
        game.Host.Step();
        var lines = string.Join("\n", game.Host.Log.Entries.Select(static e => e.Message));
        Assert.False(game.Host.Log.Contains(VeltraGameManager.StartFailedLine), $"After kill {run}:\n{lines}");
        Assert.Equal(VeltraGameManager.GameState.menu, SaveKit.Manager.gameState);
        Assert.True(MainMenuGUI.instance.Exists() && MainMenuGUI.instance.Object.ActiveInHierarchy, $"After kill {run} no menu shows:\n{lines}");
    }

    // The best score the next launch shows; both copies of the preferences must read cleanly on their own.
    private static int Best(string folder, int run)
    {
        var best = 0;
        foreach (var name in new[] { PreferenceStore.FileName, "prefs.backup.json" })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
                continue;
            var problems = new MemoryLogSink();
            var copy = new PreferenceStore(path, problems);
            Assert.True(problems.Entries.Count == 0,
                $"Kill {run} left a {name} that does not read cleanly: {string.Join("; ", problems.Entries.Select(static e => e.Message))}");
            if (name == PreferenceStore.FileName)
                best = copy.GetInt(ScoreHandler.HighScoreKey);
        }

        return best;
    }

    private static int Temps(string folder, string fileName) => Directory.GetFiles(folder, $".{fileName}.*.tmp").Length;

    // Bounded by the run's game count: a run that never saves ends by itself, and fails here.
    private static void WaitForASaveOfItsOwn(AppProcess app, string savePath, byte[]? previous, int run)
    {
        while (!HasNewSave(savePath, previous))
        {
            if (app.EndsWithin(PollMilliseconds))
                Assert.Fail($"Run {run} ended without writing a save of its own:\n{app.Output}");
        }
    }

    private static bool HasNewSave(string savePath, byte[]? previous)
    {
        byte[] now;
        try
        {
            // Sharing delete too, so the app's rename over the file never fails because the test is reading it.
            using var stream = new FileStream(savePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            now = copy.ToArray();
        }
        catch (FileNotFoundException)
        {
            return false;
        }

        return previous is null || !now.AsSpan().SequenceEqual(previous);
    }

    private static GameData Load(string savePath, int run, string runOutput)
    {
        Assert.True(File.Exists(savePath), $"Kill {run} left no save file at all.");
        try
        {
            return GameSerializer.ReadSaveFile(savePath);
        }
        catch (SavedGameException e)
        {
            Assert.Fail($"Kill {run} left a save of {new FileInfo(savePath).Length} bytes that does not load: {e.Message}\n{runOutput}");
            throw;
        }
    }

    // Read as the next launch reads it; a torn preference file would be ignored with a warning, and the resume lost.
    private static bool ResumeFlag(string folder, int run)
    {
        var problems = new MemoryLogSink();
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), problems);
        Assert.True(problems.Entries.Count == 0,
            $"Kill {run} left preferences that do not read cleanly: {string.Join("; ", problems.Entries.Select(static e => e.Message))}");
        return store.GetInt(VeltraGameManager.HasToResumeGameStateKey, 0) != 0;
    }
}
