using System.Globalization;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Pieces.Bot;
using ChromaMerge.Game.Screens;
using Xunit.Abstractions;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// The real app killed outright (SIGKILL) at random moments while the demo player plays headless and saves after
/// every move, again and again on one data folder, so each launch takes up the game the killed one left. The
/// player also sets bombs off, takes moves back with Undo and takes the continue offer, watching their videos, so
/// kills land in those too; its lines say what it was doing when the kill came.
/// </summary>
[Collection(Name)]
public sealed class KillWhilePlayingTests(ITestOutputHelper log)
{
    public const string Name = "Kills while playing";

    private const int Kills = 30;

    // Far more games than a run lives to play before its kill: only the app's own end should it never save.
    private const int GamesPerRun = 20;

    // Moves, and so saves, follow each other every few milliseconds: any moment in this window lands among them.
    private const int MaxKillDelayMilliseconds = 250;

    // How often the file is looked at while the run plays; not a timeout, the run's own end bounds the wait.
    private const int PollMilliseconds = 1;

    // Most kills first wait for the demo player's line of a step of the extras and come within a moment of it, so
    // that some land in each (a held bomb or its fuse, a video, a continue, right after an undo or a continue), not
    // only where the time goes. The run plays on while its line reaches the test, so the moment is still random:
    // what it hit is read from the run's lines afterwards.
    private static readonly (DemoPlayerAct? After, int MaxDelayMilliseconds)[] Aims =
    [
        (null, MaxKillDelayMilliseconds),
        (DemoPlayerAct.BombOut, 3),
        (DemoPlayerAct.VideoShown, 20),
        (DemoPlayerAct.ContinuePressed, 20),
        (DemoPlayerAct.MoveTakenBack, 1),
        (DemoPlayerAct.Continued, 1),
    ];

    [Fact]
    public void A_kill_mid_save_never_leaves_a_torn_save_nor_a_temp_file_that_stops_the_next_launch_resuming()
    {
        using var folder = new TempFolder();
        var savePath = Path.Combine(folder.Path, GameSerializer.SaveFileName);
        var moments = new Random(7_340_021);
        byte[]? previous = null;
        var resumes = 0;
        var best = 0;
        var landed = new Moment();
        var used = new Moment();
        for (var kill = 1; kill <= Kills; kill++)
        {
            var (after, maxDelay) = Aims[kill % Aims.Length];
            var delay = moments.Next(maxDelay);
            string runOutput;
            using (var app = AppProcess.StartAutoplay(folder.Path, GamesPerRun, seed: 1000 + kill, extras: true))
            {
                WaitForASaveOfItsOwn(app, savePath, previous, kill);
                if (after is { } act)
                    WaitForTheLine(app, act, kill);
                Assert.False(app.EndsWithin(delay), $"Run {kill} ended by itself before its kill:\n{app.Output}");
                app.Kill();
                runOutput = app.Output;
            }

            var data = Load(savePath, kill, runOutput);
            previous = File.ReadAllBytes(savePath);
            var resume = ResumeFlag(folder.Path, kill);
            var moment = Moment.At(runOutput, out var run);
            landed += moment;
            used += run;
            var bestNow = Best(folder.Path, kill);
            Assert.True(bestNow >= best, $"Kill {kill} left a best score of {bestNow}, down from {best}.");
            best = bestNow;
            if (resume)
            {
                // Right after a continue nothing has refilled the cleared inner board yet, but for the blocks of one
                // move whose save came just before its line.
                var innerAtMost = moment.AfterContinue > 0 && data.matchControllerData?.currentMatch?.oneMoreChanceUsed == true ? LargestShape : (int?)null;
                ResumesInTheGame(folder.Path, data, kill, innerAtMost);
                resumes++;
            }
            else
            {
                ShowsTheMenu(folder.Path, kill);
            }

            // Nothing was played since, so the next run takes up the very game this kill left.
            Assert.Equal(previous, File.ReadAllBytes(savePath));
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill {kill} after {delay} ms{moment.Describe(counted: false)}: save of {previous.Length} bytes, score {data.scoreHandlerData?.score ?? 0}, best {best}, resume {resume}, temp files left: {Temps(folder.Path, GameSerializer.SaveFileName)} save, {Temps(folder.Path, PreferenceStore.FileName)} preferences"));
        }

        log.WriteLine($"kills that landed{landed.Describe(counted: true)}");
        log.WriteLine($"the runs took {used.BombHeld} bombs up and lit {used.Fuse}, pressed Undo {used.Undo} times, watched {used.Video} videos, took {used.AfterUndo} moves back and continued {used.AfterContinue} games");
        Assert.True(resumes > 0, "No kill left a game to resume, so no launch tried a resume.");
        Assert.True(used.Fuse > 0 && used.Undo > 0, $"The demo player's runs lit {used.Fuse} bombs and pressed Undo {used.Undo} times.");

        // The plain app, unlike the demo player's run, logs what it resumes: the last kill's game, past every temp file the kills left.
        var last = GameSerializer.ReadSaveFile(savePath);
        var (code, output) = AppProcess.Run(folder.Path, frames: 5, seed: 5);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(VeltraGameManager.StartFailedLine, output, StringComparison.Ordinal);
        if (ResumeFlag(folder.Path, Kills))
            Assert.Contains(GameSerializer.ResumedLine(last), output, StringComparison.Ordinal);
    }

    // The game itself on the folder, as the next launch starts: it must take up exactly the game in the file, in play
    // with its shapes offered (a kill during a bomb's fuse leaves them hidden under the bomb in the killed run).
    private static void ResumesInTheGame(string folder, GameData data, int run, int? innerAtMost)
    {
        using var game = new FolderGame(folder);
        game.Host.Step();
        var lines = string.Join("\n", game.Host.Log.Entries.Select(static e => e.Message));
        Assert.False(game.Host.Log.Contains(VeltraGameManager.StartFailedLine), $"After kill {run} the saved game was refused:\n{lines}");
        Assert.True(game.Host.Log.Contains(GameSerializer.ResumedLine(data)), $"After kill {run} the saved game was not resumed:\n{lines}");
        Assert.False(MatchController.instance!.spawnedBomb.Exists(), $"After kill {run} the resumed game has a bomb out.");
        var offered = TetrimoSpawner.instance!.spawnedTetrimos.Where(static s => s.Exists()).ToList();
        Assert.True(offered.Count > 0 && offered.All(static s => s!.Object.ActiveInHierarchy), $"After kill {run} the resumed game hides its offered shapes.");
        if (innerAtMost is not { } most)
            return;
        // The blocks a continue clears are those of the inner board.
        var inner = GUIManager.instance!.oneMoreChanceGUI!.GetTetrimoPiecesToBeDestroyedOnOneMoreChance().Length;
        Assert.True(inner <= most, $"Kill {run} came right after a continue, but the resumed inner board has {inner} blocks.");
    }

    private static int LargestShape => HeadlessGame.ShippedData.Spawner.Shapes.Max(static s => s.Cells.Sum(static row => row.Count(static c => c == '#')));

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

    // Bounded by the run's game count: every game ends in an offer, and bombs and undos come several times a game.
    private static void WaitForTheLine(AppProcess app, DemoPlayerAct act, int run)
    {
        var line = ": " + AutoplayRunner.ActText(act) + Environment.NewLine;
        while (!app.Output.Contains(line, StringComparison.Ordinal))
        {
            if (app.EndsWithin(PollMilliseconds))
                Assert.Fail($"Run {run} ended without a line '{line.Trim()}':\n{app.Output}");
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
        // Undo's kept state lives there too: whatever a kill leaves of it must still read as a game.
        var snapshot = store.GetString(GameSerializer.SnapshotKey, "");
        if (snapshot.Length > 0)
        {
            try
            {
                GameSerializer.DeserializeGameState(snapshot);
            }
            catch (SavedGameException e)
            {
                Assert.Fail($"Kill {run} left an undo state that does not read: {e.Message}");
            }
        }

        return store.GetInt(VeltraGameManager.HasToResumeGameStateKey, 0) != 0;
    }

    /// <summary>
    /// Kills (or runs) that were in the midst of each extra: a bomb held or its fuse burning, a video up, an undo or a
    /// continue under way from the click to the restored game, or the game resting right after either.
    /// </summary>
    private readonly record struct Moment(int BombHeld, int Fuse, int Video, int Undo, int Continue, int AfterUndo, int AfterContinue)
    {
        public static Moment operator +(Moment a, Moment b) => new(a.BombHeld + b.BombHeld, a.Fuse + b.Fuse, a.Video + b.Video,
            a.Undo + b.Undo, a.Continue + b.Continue, a.AfterUndo + b.AfterUndo, a.AfterContinue + b.AfterContinue);

        /// <summary>
        /// What the run was doing when its output stopped, from the demo player's lines ("game 3: bomb lit"); and in
        /// <paramref name="run"/> how many of each the run began.
        /// </summary>
        public static Moment At(string output, out Moment run)
        {
            var acts = Enum.GetValues<DemoPlayerAct>().ToDictionary(AutoplayRunner.ActText);
            bool held = false, fuse = false, video = false, undo = false, resumed = false, afterUndo = false, afterContinue = false;
            run = new Moment();
            foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries))
            {
                var colon = line.IndexOf(": ", StringComparison.Ordinal);
                if (!line.StartsWith("game ", StringComparison.Ordinal) || colon < 0)
                    continue;
                if (!acts.TryGetValue(line[(colon + 2)..], out var act))
                {
                    // A game's own line: it is over, and the next one starts from nothing.
                    held = fuse = video = undo = resumed = afterUndo = afterContinue = false;
                    continue;
                }

                afterUndo = afterContinue = false;
                switch (act)
                {
                    case DemoPlayerAct.Placed:
                        held = undo = resumed = false;
                        break;
                    case DemoPlayerAct.BombOut:
                        held = true;
                        run = run with { BombHeld = run.BombHeld + 1 };
                        break;
                    case DemoPlayerAct.BombLit:
                        (held, fuse) = (false, true);
                        run = run with { Fuse = run.Fuse + 1 };
                        break;
                    case DemoPlayerAct.BombBlasted:
                        held = fuse = false;
                        break;
                    case DemoPlayerAct.UndoPressed:
                        undo = true;
                        run = run with { Undo = run.Undo + 1 };
                        break;
                    case DemoPlayerAct.VideoShown:
                        video = true;
                        run = run with { Video = run.Video + 1 };
                        break;
                    case DemoPlayerAct.VideoClosed:
                        video = false;
                        break;
                    case DemoPlayerAct.MoveTakenBack:
                        (undo, afterUndo) = (false, true);
                        run = run with { AfterUndo = run.AfterUndo + 1 };
                        break;
                    case DemoPlayerAct.ContinuePressed:
                        resumed = true;
                        run = run with { Continue = run.Continue + 1 };
                        break;
                    case DemoPlayerAct.Continued:
                        (resumed, afterContinue) = (false, true);
                        run = run with { AfterContinue = run.AfterContinue + 1 };
                        break;
                }
            }

            static int One(bool b) => b ? 1 : 0;
            return new Moment(One(held), One(fuse), One(video), One(undo), One(resumed), One(afterUndo), One(afterContinue));
        }

        /// <summary>" during a video and an undo" for one kill; counted, ", 8 during a video, 1 right after an undo".</summary>
        public string Describe(bool counted)
        {
            var parts = new List<string>();
            void Add(int n, string what)
            {
                if (n > 0)
                    parts.Add(counted ? $"{n} {what}" : what);
            }

            Add(BombHeld, "during a bomb held");
            Add(Fuse, "during a bomb's fuse");
            Add(Video, "during a video");
            Add(Undo, "during an undo");
            Add(Continue, "during a continue");
            Add(AfterUndo, "right after an undo");
            Add(AfterContinue, "right after a continue");
            if (parts.Count == 0)
                return counted ? ": none" : "";
            return counted ? ": " + string.Join(", ", parts) : " " + string.Join(" and ", parts).Replace(" and during ", " and ", StringComparison.Ordinal);
        }
    }
}

/// <summary>Thirty launches one after another on one folder: it starts first, so the other tests run beside it.</summary>
[CollectionDefinition(KillWhilePlayingTests.Name)]
[StartsFirst]
public sealed class KillWhilePlayingCollection;
