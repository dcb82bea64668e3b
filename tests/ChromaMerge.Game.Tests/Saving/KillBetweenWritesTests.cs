using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Ads;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Screens;
using Xunit.Abstractions;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>
/// A kill can stop the disk writer between any two of its writes. Each case plays a game through the real writer up
/// to one step that writes both the save file and the preferences, holds the writer while the step runs, then lets
/// the step's writes land one at a time and copies the data folder before each and after the last: every copy is
/// what a kill at that point leaves, and the next launch is made on each.
/// </summary>
public sealed class KillBetweenWritesTests(ITestOutputHelper log)
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    public enum Step
    {
        /// <summary>The first move of a game, over the file of a game that has ended and a cleared flag.</summary>
        FirstMoveOfANewGame,

        /// <summary>A move after which the game goes on, the flag already set.</summary>
        MoveThatGoesOn,

        /// <summary>An undo of that move after its whole video.</summary>
        Undo,

        /// <summary>The move after which no offered shape fits: the flag is cleared and nothing is saved.</summary>
        MoveThatEndsTheGame,

        /// <summary>The continue after the whole video, the game over's cleared flag on disk.</summary>
        Continue,
    }

    // Each kill point reads as the save file and the undo state a launch finds with the flag set ("after/before"),
    // or as the menu over the save file ("menu:after"): "before" as they were when the step began, "after" as the
    // step left them. A new game's first move cannot help the menu over its own first save: the flag ahead of it
    // would resume the game that ended. The continue can: the file under the flag is the match a move earlier.
    // On a slow disk the writer is held from an earlier step on, and the steps' writes meet in its line: two moves
    // cost one save, and the game over's cleared flag never reaches the disk before the continue sets it again.
    [Theory]
    [InlineData(Step.FirstMoveOfANewGame, Step.FirstMoveOfANewGame, "menu:before", "menu:after", "after/after")]
    [InlineData(Step.MoveThatGoesOn, Step.MoveThatGoesOn, "before/before", "after/before", "after/after")]
    [InlineData(Step.Undo, Step.Undo, "before/before", "after/before", "after/after")]
    [InlineData(Step.MoveThatEndsTheGame, Step.MoveThatEndsTheGame, "before/before", "", "menu:before")]
    [InlineData(Step.Continue, Step.Continue, "menu:before", "before/after", "after/after")]
    [InlineData(Step.FirstMoveOfANewGame, Step.MoveThatGoesOn, "menu:before", "menu:after", "after/after")]
    [InlineData(Step.MoveThatGoesOn, Step.Undo, "before/before", "after/before", "after/after")]
    [InlineData(Step.MoveThatEndsTheGame, Step.Continue, "before/before", "before/after", "after/after")]
    public void No_kill_between_the_writes_of_a_step_loses_the_game(Step heldFrom, Step step, string from, string between, string to)
    {
        using var folder = new TempFolder();
        using var hold = new TempFolder();
        var points = new List<string>();
        using (var game = PieceKit.Started(UndoTests.ShortVideos(), backgroundWrites: true, dataFolder: folder.Path))
        {
            AdsKit.Settle(game);
            var writer = game.Host.Services.Writer!;
            PlayUpTo(game, heldFrom);
            Assert.True(writer.Flush(Long));

            // A write of a file outside the data folder keeps the writer busy, so everything the step hands over
            // waits in line behind it, in the writer's own order.
            using var gate = new ManualResetEventSlim();
            using var held = new ManualResetEventSlim();
            var plug = Path.Combine(hold.Path, "plug");
            writer.BeforeWrite = path =>
            {
                if (path == plug)
                {
                    held.Set();
                    gate.Wait(Long);
                    return;
                }

                points.Add(CopyOf(folder.Path, hold.Path, points.Count));
            };
            writer.Enqueue(plug, [1]);
            Assert.True(held.Wait(Long));
            PlayOn(game, heldFrom, step);
            Assert.NotEmpty(writer.Waiting);
            gate.Set();
            Assert.True(writer.Flush(Long));
            writer.BeforeWrite = null;
            points.Add(CopyOf(folder.Path, hold.Path, points.Count));
        }

        var first = Look(points[0]);
        var last = Look(points[^1]);
        var labels = points.Select(p => Label(Look(p), first, last)).ToList();
        var trail = string.Join(" | ", labels);
        log.WriteLine($"{heldFrom} to {step}: {trail}");
        Assert.True(labels[0] == from, $"The step began from {labels[0]}, not {from}: {trail}");
        Assert.True(labels[^1] == to, $"The step ended at {labels[^1]}, not {to}: {trail}");
        // The first writes may be older changes still on their way: the state the step began from holds on.
        var allowed = between.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(from).Append(to).ToList();
        Assert.True(labels.All(allowed.Contains), $"A kill during the step leaves a launch at a state it must not: {trail}");
        foreach (var point in points)
            LaunchesAsItReads(point, Look(point));
    }

    /// <summary>
    /// The game as each step finds it: a game that ended (its file on disk, the flag cleared), then a new one on a
    /// full board with three free corners (no merge: the board is sapphire, the offered blocks ruby) and, besides
    /// single blocks, a line of three that fits nowhere but on a cleared board.
    /// </summary>
    private static void PlayUpTo(HeadlessGame game, Step step)
    {
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);
        Move(game, 0, 3, 3);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        Assert.True(game.Host.RunUntil(() => GameOver.ActiveSelf, 60));
        AdsKit.CloseAnyAd(game);
        game.Manager.StartGame();
        Assert.True(game.Host.RunUntil(() => PieceKit.Spawner.spawnedTetrimos.All(PieceKit.Settled), 120));
        AdsKit.CloseAnyAd(game);
        PieceKit.Fill(game, ".######.", "########", "########", "########", "########", "########", "########", "#######.");
        PieceKit.Offer(game, ["#"], ["#"], ["###"]);
        game.Step();
        foreach (var done in Enum.GetValues<Step>().TakeWhile(s => s != step))
            PlayAndGoOn(game, done);
    }

    /// <summary>Plays the steps from <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
    private static void PlayOn(HeadlessGame game, Step first, Step last)
    {
        for (var step = first; step < last; step++)
            PlayAndGoOn(game, step);
        Play(game, last);
    }

    private static void PlayAndGoOn(HeadlessGame game, Step step)
    {
        Play(game, step);
        // A fresh offer after the first move, so the next one leaves a block that fits; and the undone move again.
        if (step == Step.FirstMoveOfANewGame)
            PieceKit.Offer(game, ["#"], ["#"], ["###"]);
        if (step == Step.Undo)
            Play(game, Step.MoveThatGoesOn);
    }

    private static void Play(HeadlessGame game, Step step)
    {
        switch (step)
        {
            case Step.FirstMoveOfANewGame:
                Move(game, 0, 0, 0);
                break;
            case Step.MoveThatGoesOn:
                Move(game, 0, 0, 7);
                break;
            case Step.Undo:
                Click(game, ButtonOn(Hud, ScreensBuilder.UndoButtonName));
                RewardedKit.WatchToTheEnd(game);
                game.Step(2);
                Assert.False(PieceKit.Cell(game, 0, 7).IsFilled());
                break;
            case Step.MoveThatEndsTheGame:
                Move(game, 1, 7, 7);
                Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
                break;
            case Step.Continue:
                var offer = Gui.oneMoreChanceGUI!.Object;
                Assert.True(game.Host.RunUntil(() => offer.ActiveSelf, 400), "the continue offer did not open");
                Click(game, offer, ScreensBuilder.ContinueButtonName);
                RewardedKit.WatchToTheEnd(game);
                game.Step(2);
                Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
                break;
        }
    }

    private static void Move(HeadlessGame game, int slot, int row, int column)
    {
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[slot]!, PieceKit.Cell(game, row, column));
        Assert.True(game.Host.RunUntil(() => !InputHandler.instance!.isDragging, 240), "the move never ended");
        game.Step(2);
        Assert.True(PieceKit.Cell(game, row, column).IsFilled());
    }

    private static string CopyOf(string folder, string into, int index)
    {
        var copy = Path.Combine(into, "kill-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(folder))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    private readonly record struct Disk(bool Resume, byte[]? Save, string Snapshot);

    // Read as the next launch reads it.
    private static Disk Look(string folder)
    {
        var problems = new MemoryLogSink();
        var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), problems);
        Assert.Empty(problems.Entries);
        var save = Path.Combine(folder, GameSerializer.SaveFileName);
        return new Disk(store.GetInt(VeltraGameManager.HasToResumeGameStateKey, 0) != 0,
            File.Exists(save) ? File.ReadAllBytes(save) : null, store.GetString(GameSerializer.SnapshotKey, ""));
    }

    private static string Label(Disk disk, Disk first, Disk last)
    {
        var save = Same(disk.Save, first.Save) ? "before" : Same(disk.Save, last.Save) ? "after" : "another";
        if (!disk.Resume)
            return "menu:" + save;
        var snapshot = disk.Snapshot == first.Snapshot ? "before" : disk.Snapshot == last.Snapshot ? "after" : "another";
        return $"{save}/{snapshot}";
    }

    private static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    // The game itself on the copy: the flag set takes up exactly the file, the flag cleared shows the menu.
    private static void LaunchesAsItReads(string folder, Disk disk)
    {
        using var next = new FolderGame(folder);
        next.Host.Step();
        var lines = string.Join("\n", next.Host.Log.Entries.Select(static e => e.Message));
        Assert.False(next.Host.Log.Contains(VeltraGameManager.StartFailedLine), lines);
        if (!disk.Resume)
        {
            Assert.Equal(VeltraGameManager.GameState.menu, SaveKit.Manager.gameState);
            return;
        }

        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        var saved = GameSerializer.ReadSaveFile(Path.Combine(folder, GameSerializer.SaveFileName));
        Assert.True(next.Host.Log.Contains(GameSerializer.ResumedLine(saved)), lines);
    }
}
