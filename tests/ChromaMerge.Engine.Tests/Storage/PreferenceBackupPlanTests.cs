using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

/// <summary>
/// When the backup beside the store is written: with every change that matters, not with the keys the game writes
/// again at every move; and a writer's batch of files costs one folder sync.
/// </summary>
public sealed class PreferenceBackupPlanTests : IDisposable
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);
    private readonly DataFolder _folder = new(Path.Combine(Path.GetTempPath(), "cm-backup-plan-" + Guid.NewGuid().ToString("N")));
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_folder.Path, recursive: true);

    // (change, whether the backup then holds the store's bytes, written at once or through the disk writer)
    [Theory]
    [InlineData("snapshot", false, false)]
    [InlineData("snapshot", false, true)]
    [InlineData("lifetime", false, true)]
    [InlineData("best", true, false)]
    [InlineData("best", true, true)]
    [InlineData("sound", true, true)]
    [InlineData("delete snapshot", false, true)]
    [InlineData("delete best", true, true)]
    [InlineData("backup soon", true, false)]
    [InlineData("backup soon", true, true)]
    public void Only_a_change_that_matters_rewrites_the_backup(string change, bool backedUp, bool withWriter)
    {
        using var disk = withWriter ? new DiskWriter(_log) : null;
        var store = Open(disk);
        // Written at once, each change is a write of its own: the last one, which matters, brings the backup up to date.
        store.SetInt("lifetime", 500);
        store.SetString("snapshot", "move 1");
        store.SetInt("best", 100);
        store.SetInt("sound", 1);
        Settle(store, disk);
        var backupBefore = File.ReadAllBytes(store.BackupPath);
        Assert.Equal(File.ReadAllBytes(store.FilePath), backupBefore);

        switch (change)
        {
            case "delete snapshot":
                store.DeleteKey("snapshot");
                break;
            case "delete best":
                store.DeleteKey("best");
                break;
            case "backup soon":
                store.SetString("snapshot", "move 2");
                Settle(store, disk);
                Assert.Equal(backupBefore, File.ReadAllBytes(store.BackupPath));
                store.BackupSoon();
                break;
            case "snapshot":
                store.SetString("snapshot", "move 2");
                break;
            default:
                store.SetInt(change, 7);
                break;
        }

        Settle(store, disk);
        var stored = File.ReadAllBytes(store.FilePath);
        Assert.NotEqual(backupBefore, stored);
        Assert.Equal(backedUp ? stored : backupBefore, File.ReadAllBytes(store.BackupPath));
    }

    [Fact]
    public void A_store_without_a_backup_makes_one_with_its_first_write_even_of_a_churning_key()
    {
        var store = Open(null);

        store.SetString("snapshot", "move 1");

        Assert.Equal(File.ReadAllBytes(store.FilePath), File.ReadAllBytes(store.BackupPath));
    }

    [Fact]
    public void A_changed_best_score_reaches_the_backup_whatever_churned_beside_it()
    {
        using var disk = new DiskWriter(_log);
        var store = Open(disk);
        store.SetInt("best", 100);
        store.SetString("snapshot", "move 1");
        Settle(store, disk);

        store.BeginBatch();
        store.SetString("snapshot", "move 2");
        store.SetInt("best", 140);
        store.EndBatch();
        Settle(store, disk);

        Assert.Equal(140, new PreferenceStore(store.BackupPath, _log).GetInt("best"));
    }

    [Fact]
    public void Files_handed_over_together_share_one_folder_sync()
    {
        using var disk = new DiskWriter(_log);
        using var gate = new ManualResetEventSlim();
        disk.BeforeWrite = _ => gate.Wait(Long);
        disk.Enqueue(_folder.Combine("gamedata.json"), "{}"u8.ToArray());
        disk.Enqueue(_folder.Combine("prefs.json"), "{}"u8.ToArray());
        disk.Enqueue(_folder.Combine("other.json"), "{}"u8.ToArray());
        var before = disk.FolderSyncs;
        gate.Set();

        Assert.True(disk.Flush(Long));
        Assert.Equal(3, disk.FilesWritten);
        Assert.Equal(1, disk.FolderSyncs - before);
    }

    // What the end of a frame does: the changes go to the writer, which puts them on disk.
    private static void Settle(PreferenceStore store, DiskWriter? disk)
    {
        store.Commit();
        Assert.True(disk?.Flush(Long) ?? true);
    }

    private PreferenceStore Open(DiskWriter? writer)
    {
        Directory.CreateDirectory(_folder.Path);
        var store = new PreferenceStore(_folder, _log) { Writer = writer };
        store.KeepOutOfBackupTriggers(["snapshot", "lifetime"]);
        return store;
    }
}
