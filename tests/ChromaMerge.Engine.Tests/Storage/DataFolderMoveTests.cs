/*
 * Runs DataFolderMove on real folders and checks the path it returns, which is the folder to use
 * from then on, along with what is left in both places. WriteOldFolder fills the old place and
 * returns the bytes it wrote, and AssertSameFiles later compares a folder with them. Some tests
 * run a second time with the new place on another file system, where moving means copying and
 * deleting; these are skipped if the machine has no separate one. Refused and failed moves must
 * leave the old files untouched.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

/// <summary>The earlier version's data folder moved to the platform's place: whole, or not at all, on real files.</summary>
public sealed class DataFolderMoveTests : IDisposable
{
    // A folder on another file system, where a rename cannot go and the move copies.
    private const string OtherDisk = "/dev/shm";

    private const string FifoName = "a-pipe";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "cm-move-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Used only by the cases that cross file systems; in the others this folder is never created,
    /// which is why Dispose checks first.
    /// </summary>
    private readonly string _otherRoot = Path.Combine(OtherDisk, "cm-move-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        foreach (var root in new[] { _root, _otherRoot })
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }

    private string Old => Path.Combine(_root, "config", DataFolder.FolderName);

    private string NewIn(bool otherDisk) => Path.Combine(otherDisk ? _otherRoot : _root, "share", DataFolderPlaces.LinuxFolderName);

    /// <summary>A data folder as a player leaves it: the files, the push inbox with a message, a refused copy.</summary>
    private Dictionary<string, byte[]> WriteOldFolder()
    {
        // Nested folders and bytes that are not valid text are included, so a move that took only
        // top-level files or treated contents as text would fail.
        var files = new Dictionary<string, byte[]>
        {
            ["prefs.json"] = "{\"Highscore\":{\"t\":\"int\",\"v\":500}}"u8.ToArray(),
            ["prefs.backup.json"] = "{\"Highscore\":{\"t\":\"int\",\"v\":480}}"u8.ToArray(),
            ["gamedata.json"] = "{\"score\":123}"u8.ToArray(),
            ["consent.json"] = "{\"version\":1,\"ads\":true,\"analytics\":false}\n"u8.ToArray(),
            ["prefs.refused.json"] = [0, 1, 2, 255],
            [Path.Combine("app-services", "registration-token")] = "token"u8.ToArray(),
            [Path.Combine("app-services", "push-inbox", "m1.json")] = "{\"from\":\"x\",\"messageId\":\"1\"}"u8.ToArray(),
        };
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(Old, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        return files;
    }

    // Not the FIFO, whose read would block, nor the lock file, which a held lock keeps from being read.
    private static Dictionary<string, byte[]> Read(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) is not (FifoName or DataFolderLock.FileName))
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    private static void AssertSameFiles(Dictionary<string, byte[]> expected, string folder)
    {
        // The sets of names must match exactly, so an extra file fails as surely as a missing one.
        // Lock files are left out by Read, and tests that care about them check them separately.
        var actual = Read(folder);
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, bytes) in expected)
            Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), $"{name} changed");
    }

    /// <summary>
    /// Must come first in a test, before anything is written. If both roots turn out to be on the
    /// same mount, a rename would succeed and the copying path would go untested, so the test is
    /// skipped instead of passing for nothing.
    /// </summary>
    private void SkipUnlessOtherDisk(bool otherDisk)
    {
        if (!otherDisk)
            return;
        Directory.CreateDirectory(_otherRoot);
        Directory.CreateDirectory(_root);
        Skip.If(DeviceOf(_otherRoot) == DeviceOf(_root), $"{OtherDisk} is on the same file system as the temp folder here.");
    }

    private static string DeviceOf(string path)
    {
        // The mount a path is on: its longest mount point prefix in /proc/self/mounts.
        var best = "";
        foreach (var line in File.ReadLines("/proc/self/mounts"))
        {
            // The second field of a mounts line is the mount point.
            var mount = line.Split(' ')[1];
            // The added slash makes the match stop at whole folder names: "/dev/shm" covers
            // "/dev/shm/x" but not "/dev/shmx". Trimming first lets "/" itself match any absolute
            // path. Among the matches the longest wins, so with "/", "/dev" and "/dev/shm"
            // mounted, a path under "/dev/shm" gets the last one.
            if ((path == mount || path.StartsWith(mount.TrimEnd('/') + "/", StringComparison.Ordinal)) && mount.Length > best.Length)
                best = mount;
        }

        return best;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_old_folder_moves_whole_and_is_gone_from_its_old_place(bool otherDisk)
    {
        // With false both places are under the same temporary root and a rename can do the work;
        // with true the files have to be copied across and the old ones removed.
        SkipUnlessOtherDisk(otherDisk);
        var files = WriteOldFolder();
        var to = NewIn(otherDisk);

        var used = DataFolderMove.Run(Old, to, _log);

        Assert.Equal(to, used);
        AssertSameFiles(files, to);
        Assert.False(Directory.Exists(Old), "the old folder is still there");
        // The new folder must be alone in its parent: a staging copy left beside it would make two
        // entries.
        Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(to)!));
        Assert.True(_log.Contains("Moved the data folder"), string.Join('\n', _log.Entries));
    }

    [Fact]
    public void An_empty_folder_in_the_new_place_gives_way()
    {
        var files = WriteOldFolder();
        var to = NewIn(otherDisk: false);
        Directory.CreateDirectory(to);

        Assert.Equal(to, DataFolderMove.Run(Old, to, _log));
        AssertSameFiles(files, to);
        Assert.False(Directory.Exists(Old));
    }

    [Fact]
    public void A_new_place_that_holds_data_is_never_written_over_and_the_old_folder_stays()
    {
        var files = WriteOldFolder();
        var to = NewIn(otherDisk: false);
        Directory.CreateDirectory(to);
        File.WriteAllText(Path.Combine(to, "prefs.json"), "newer");

        // The new place is returned although nothing was moved: once it holds data it wins, and
        // the two folders are not merged.
        Assert.Equal(to, DataFolderMove.Run(Old, to, _log));
        AssertSameFiles(new Dictionary<string, byte[]> { ["prefs.json"] = "newer"u8.ToArray() }, to);
        AssertSameFiles(files, Old);
    }

    [Fact]
    public void A_folder_another_running_copy_holds_stays_where_it_is_and_is_used_there()
    {
        var files = WriteOldFolder();
        var lockPath = Path.Combine(Old, DataFolderLock.FileName);
        // Held until the test method returns, so it covers the whole Run call and is released
        // before Dispose deletes the folder.
        using var held = DataFolderLock.TryTake(new DataFolder(Old));
        // Without a lock really held, the move would be free to go ahead and the test would say
        // nothing about locking.
        Assert.True(held is { IsHeld: true });
        var to = NewIn(otherDisk: false);

        // The old path is returned, since moving files away from a running copy would pull its
        // data from under it.
        Assert.Equal(Old, DataFolderMove.Run(Old, to, _log));
        AssertSameFiles(files, Old);
        Assert.True(File.Exists(lockPath));
        Assert.False(Directory.Exists(to));
    }

    [Fact]
    public void A_lock_file_nobody_holds_does_not_stop_the_move()
    {
        var files = WriteOldFolder();
        // The file remains after its owner has gone, so its mere presence must not count as a
        // lock.
        File.WriteAllBytes(Path.Combine(Old, DataFolderLock.FileName), []);
        var to = NewIn(otherDisk: false);

        Assert.Equal(to, DataFolderMove.Run(Old, to, _log));
        AssertSameFiles(files, to);
        // AssertSameFiles ignores the lock file, so its arrival in the new place is checked here.
        Assert.True(File.Exists(Path.Combine(to, DataFolderLock.FileName)));
    }

    // Failed moves: the new place cannot be made (a file where its parent goes), or a copy meets a FIFO it cannot
    // copy. Either way the old folder is left exactly as it was, the game uses it, and nothing half-made stays behind.
    [SkippableTheory]
    [InlineData("parent is a file", false)]
    [InlineData("a FIFO in the folder", true)]
    public void A_move_that_fails_leaves_the_old_folder_as_it_was_and_uses_it(string fault, bool otherDisk)
    {
        SkipUnlessOtherDisk(otherDisk);
        var files = WriteOldFolder();
        var to = NewIn(otherDisk);
        var parent = Path.GetDirectoryName(to)!;
        Directory.CreateDirectory(Path.GetDirectoryName(parent)!);
        // The first fault puts a plain file where the "share" folder belongs, so the new folder
        // cannot be created beneath it. The FIFO needs the second file system, because a rename
        // would carry it along without ever opening it.
        if (fault == "parent is a file")
        {
            File.WriteAllText(parent, "in the way");
        }
        else
        {
            // Met wherever it comes in the copy: anything copied before it goes with the half-made copy.
            MakeFifo(Path.Combine(Old, FifoName));
        }

        var used = DataFolderMove.Run(Old, to, _log);

        Assert.Equal(Old, used);
        // Read passes over the FIFO, whose reading would hang the test, so only the files written
        // at the start are compared.
        var left = Read(Old);
        foreach (var (name, bytes) in files)
            Assert.True(left.TryGetValue(name, out var now) && bytes.AsSpan().SequenceEqual(now), $"{name} is not as it was");
        Assert.False(Directory.Exists(to), "a half-made folder is in the new place");
        // In the "parent is a file" case there is no such folder to list. In the FIFO case it may
        // have been made, and must then be empty of any partial copy, whatever its name.
        if (Directory.Exists(parent))
            Assert.Empty(Directory.EnumerateFileSystemEntries(parent));
        Assert.True(_log.Contains("could not be moved"), string.Join('\n', _log.Entries));
    }

    [Fact]
    public void Nothing_to_move_uses_the_new_place()
    {
        // WriteOldFolder is not called, so there is no old folder, as on a first install. Run must
        // still name the new place and must not create the old one.
        var to = NewIn(otherDisk: false);

        Assert.Equal(to, DataFolderMove.Run(Old, to, _log));
        Assert.False(Directory.Exists(Old));
    }

    /// <summary>
    /// Uses the system's mkfifo command, as .NET has no call for making a FIFO. The exit code is
    /// asserted so that a FIFO that was never made shows up here and not as a move that
    /// unexpectedly succeeded.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
