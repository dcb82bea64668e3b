using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.Tests.Saving;

/// <summary>Two real copies of the app on one data folder, and one killed while it held the folder.</summary>
public sealed class DataFolderLockTests
{
    // The lock file holds nothing, and a plain read of it would wait on the lock itself.
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Path.GetFileName(f) == DataFolderLock.FileName ? [] : File.ReadAllBytes(f));

    [Fact]
    public void A_second_copy_on_a_folder_in_use_exits_3_touching_nothing_and_a_killed_copy_leaves_no_lock_behind()
    {
        using var folder = new TempFolder();
        var prefs = Path.Combine(folder.Path, PreferenceStore.FileName);
        using (var first = AppProcess.StartIdle(folder.Path))
        {
            // Polled by a count, each step a bounded wait on the first copy's own end.
            for (var i = 0; i < 600 && !File.Exists(prefs); i++)
                Assert.False(first.EndsWithin(50), first.Output);
            Assert.True(File.Exists(prefs), first.Output);
            Assert.False(first.EndsWithin(1000), first.Output);
            var before = Files(folder.Path);

            var (code, output) = AppProcess.Run(folder.Path, 30, 1);

            Assert.True(code == 3, output);
            Assert.Contains("Chroma Merge is already running with this data folder", output);
            var after = Files(folder.Path);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (file, bytes) in before)
                Assert.True(bytes.AsSpan().SequenceEqual(after[file]), $"{file} changed under the copy that owns the folder.");
            Assert.False(first.HasExited, first.Output);
            first.Kill();
        }

        var (next, nextOutput) = AppProcess.Run(folder.Path, 30, 1);
        Assert.True(next == 0, nextOutput);
    }
}
