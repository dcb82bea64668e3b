using System.Globalization;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;

namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>
/// Plays games headless with the demo player, as fast as the machine allows: the real game scene in a world
/// stepped at a fixed frame time with a seeded random and (unless told otherwise) a temporary data folder,
/// so a run never touches the player's own data and the same seed plays the same games.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Plays the games, writing one line per game and then a summary to <paramref name="output"/>.</summary>
    /// <param name="wallClock">Measures the run for the summary; null leaves the time out.</param>
    /// <param name="stop">Ends the run after the current frame; the summary covers the games finished by then.</param>
    /// <exception cref="InvalidOperationException">A game did not end within the settings' frame bound.</exception>
    public static AutoplaySummary Run(SceneData data, AutoplaySettings settings, TextWriter output, IMonotonicClock? wallClock = null,
        CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(output);
        settings.Validate();
        var started = wallClock?.Seconds ?? 0;
        // Saves go through the disk writer as in the app, so the games never wait on the disk.
        using var host = new HeadlessWorld(settings.DataFolder, settings.FrameTime, settings.Seed, backgroundWrites: true);
        if (settings.StartUtc is { } start && host.Services.ManualClock is { } clock)
            clock.UtcNow = start;
        ChromaMergeGame.Install(host.World, data.ForDemoPlayer());
        host.World.Scenes.LoadNow(GameScene.Name);
        if (settings.Daily)
            Daily.DailyAtLaunch.Schedule(host.World);
        var player = new DemoPlayer(DemoPlayerPacing.Fast, host.Pointer) { GamesToPlay = settings.Games, Extras = settings.Extras, PlaysDaily = settings.Daily };
        player.Attach(host.World);
        var extras = settings.Extras is not null;
        // With the extras each move and step gets its line as it happens, so whoever reads the output sees what a game
        // was doing when it stopped.
        if (extras)
            player.Acted += act => output.WriteLine(FormatAct(player.GamesPlayed + 1, act));
        var results = new List<DemoGameResult>();
        var reported = new HashSet<string>(StringComparer.Ordinal);
        player.GameFinished += result =>
        {
            results.Add(result);
            output.WriteLine(FormatGame(result, extras));
            // A failed write is reported from the writer's thread: let the game's writes land first.
            host.Services.Writer?.Flush(DiskWriter.QuitWait);
            ReportFaults(host.Log, reported, output);
            // Each game leaves its log lines behind; a long run must not keep them all.
            host.Log.Clear();
        };

        long frames = 0, gameFrames = 0;
        var finishedGames = 0;
        while (!player.IsFinished && !stop.IsCancellationRequested)
        {
            player.Think();
            host.Step();
            frames++;
            if (results.Count != finishedGames)
            {
                finishedGames = results.Count;
                gameFrames = 0;
            }
            else if (++gameFrames > settings.MaxFramesPerGame)
            {
                throw new InvalidOperationException(
                    $"Game {finishedGames + 1} of seed {settings.Seed} did not end within {settings.MaxFramesPerGame} frames.");
            }
        }

        host.Services.Writer?.Flush(DiskWriter.QuitWait);
        ReportFaults(host.Log, reported, output);
        var summary = new AutoplaySummary(results, settings.Seed, frames, wallClock is null ? 0 : wallClock.Seconds - started);
        output.WriteLine(FormatSummary(summary));
        return summary;
    }

    /// <summary>
    /// Errors the games logged (a save that failed, a step of a move that threw), each once per run, with the
    /// warning that gives its reason: a tuning run must not pass over a game that could not be kept.
    /// </summary>
    private static void ReportFaults(MemoryLogSink log, HashSet<string> reported, TextWriter output)
    {
        var entries = log.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Level != LogLevel.Error || !reported.Add(entries[i].Message))
                continue;
            var reason = i + 1 < entries.Count && entries[i + 1].Level == LogLevel.Warning ? $" ({entries[i + 1].Message})" : "";
            output.WriteLine($"error: {entries[i].Message}{reason}");
        }
    }

    /// <summary>"game 3: score 120, moves 21, sets offered 8"; with <paramref name="extras"/>, then ", bombs 1, undos 2, continues 0".</summary>
    public static string FormatGame(DemoGameResult result, bool extras = false)
    {
        ArgumentNullException.ThrowIfNull(result);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"game {result.Game}: score {result.Score}, moves {result.Moves}, sets offered {result.SetsOffered}");
        return extras
            ? line + string.Create(CultureInfo.InvariantCulture, $", bombs {result.Bombs}, undos {result.Undos}, continues {result.Continues}")
            : line;
    }

    /// <summary>"game 3: bomb lit".</summary>
    public static string FormatAct(int game, DemoPlayerAct act) => string.Create(CultureInfo.InvariantCulture, $"game {game}: {ActText(act)}");

    /// <summary>The words <see cref="FormatAct"/> uses for <paramref name="act"/>.</summary>
    public static string ActText(DemoPlayerAct act) => act switch
    {
        DemoPlayerAct.Placed => "placed",
        DemoPlayerAct.BombOut => "bomb out",
        DemoPlayerAct.BombLit => "bomb lit",
        DemoPlayerAct.BombBlasted => "bomb blasted",
        DemoPlayerAct.UndoPressed => "undo pressed",
        DemoPlayerAct.VideoShown => "video shown",
        DemoPlayerAct.VideoClosed => "video closed",
        DemoPlayerAct.MoveTakenBack => "move taken back",
        DemoPlayerAct.ContinuePressed => "continue pressed",
        DemoPlayerAct.Continued => "continued",
        _ => act.ToString(),
    };

    public static string FormatSummary(AutoplaySummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var games = summary.Games;
        var scores = games.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $" (min {games.Min(static g => g.Score)}, max {games.Max(static g => g.Score)})");
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{games.Count} game(s), seed {summary.Seed}: score mean {summary.MeanScore:0.0}{scores}, moves mean {summary.MeanMoves:0.0} (total {summary.TotalMoves}), sets offered mean {summary.MeanSetsOffered:0.0}, {summary.Frames} frames");
        return summary.WallSeconds > 0
            ? line + string.Create(CultureInfo.InvariantCulture, $", {summary.WallSeconds:0.00} s, {summary.MovesPerSecond:0} moves/s")
            : line;
    }
}
