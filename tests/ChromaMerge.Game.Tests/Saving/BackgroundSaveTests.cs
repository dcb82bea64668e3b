using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Tests.Pieces;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>Saving through the disk writer, as the app does: one batch per move, the flag never ahead of its save.</summary>
public sealed class BackgroundSaveTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    private static InputHandler Handler => InputHandler.instance ?? throw new InvalidOperationException("No input handler.");

    private static void Move(HeadlessGame game, int slot, int row, int column)
    {
        DraggingKit.Drop(game, PieceKit.Spawner.spawnedTetrimos[slot]!, PieceKit.Cell(game, row, column));
        Assert.True(game.Host.RunUntil(() => !Handler.isDragging, 240), "the move never ended");
    }

    // Everything a move changes goes to disk as one batch after the move: the save file first, then the
    // preferences that point at it (and their backup); nothing is written while the move runs.
    [Fact]
    public void A_move_is_one_batch_the_save_file_first_then_the_preferences()
    {
        using var game = PieceKit.Started(backgroundWrites: true);
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);
        var writer = game.Host.Services.Writer!;
        Assert.True(writer.Flush(Long));
        var order = new List<string>();
        writer.BeforeWrite = p => { lock (order) order.Add(Path.GetFileName(p)); };

        Move(game, 0, 3, 3);
        Assert.True(writer.Flush(Long));

        Assert.Equal([GameSerializer.SaveFileName, PreferenceStore.FileName, "prefs.backup.json"], order);
        Assert.NotNull(GameSerializer.ReadSaveFile(GameSerializer.SavePath));
    }

    // A move after the first, which scores nothing and beats no best: the save and the preferences (the undo state
    // in them) land, the backup waits for a change that matters, and both renames share one folder sync.
    [Fact]
    public void A_move_that_changes_nothing_that_matters_costs_two_file_syncs_and_one_folder_sync()
    {
        using var game = PieceKit.Started(backgroundWrites: true);
        PieceKit.Offer(game, ["#"], ["#"], ["#"]);
        var writer = game.Host.Services.Writer!;
        Move(game, 0, 3, 3);
        Assert.True(writer.Flush(Long));
        var order = new List<string>();
        writer.BeforeWrite = p => { lock (order) order.Add(Path.GetFileName(p)); };
        var (files, folders) = (writer.FilesWritten, writer.FolderSyncs);

        Move(game, 1, 0, 0);
        Assert.True(writer.Flush(Long));

        Assert.Equal([GameSerializer.SaveFileName, PreferenceStore.FileName], order);
        Assert.Equal((2L, 1L), (writer.FilesWritten - files, writer.FolderSyncs - folders));
    }

    // What a kill leaves behind while a move's batch is still on its way: the files of the move before, whole
    // and in step with each other, so the next launch resumes that move.
    [Fact]
    public void A_kill_between_a_move_and_its_write_leaves_the_move_before_to_resume()
    {
        using var folder = new TempFolder();
        using var copy = new TempFolder();
        string before;
        using (var game = PieceKit.Started(backgroundWrites: true, dataFolder: folder.Path))
        {
            PieceKit.Offer(game, ["#"], ["#"], ["#"]);
            var writer = game.Host.Services.Writer!;
            Move(game, 0, 3, 3);
            Assert.True(writer.Flush(Long));
            before = File.ReadAllText(GameSerializer.SavePath);

            using var gate = new ManualResetEventSlim();
            var held = new ManualResetEventSlim();
            writer.BeforeWrite = _ =>
            {
                if (held.IsSet)
                    return;
                // The disk as a kill would find it now: the second move's batch has not started.
                foreach (var file in Directory.GetFiles(folder.Path))
                    File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
                held.Set();
                gate.Wait(Long);
            };
            Move(game, 1, 5, 5);
            Assert.True(held.Wait(Long));
            gate.Set();
        }

        Assert.Equal(before, File.ReadAllText(Path.Combine(copy.Path, GameSerializer.SaveFileName)));
        using var next = new FolderGame(copy.Path);
        next.Host.Step();
        Assert.Equal(VeltraGameManager.GameState.game, SaveKit.Manager.gameState);
        var columns = SaveKit.Grid.gridConfiguration.columns;
        Assert.True(SaveKit.Grid.gridPieces[3 * columns + 3].IsFilled());
        Assert.False(SaveKit.Grid.gridPieces[5 * columns + 5].IsFilled());
    }
}
