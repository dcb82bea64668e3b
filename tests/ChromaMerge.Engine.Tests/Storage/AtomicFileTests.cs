/*
 * Tests file replacement that is all or nothing: after a write the target holds the full new
 * contents, and after a failure whatever was there before. Most tests also list the folder
 * afterwards, because a temporary file left beside the target would be a defect even when the
 * contents are right. DeleteLeftovers, which clears such files after an interrupted write, is
 * tested against names and ages on both sides of its rule. Tests run in a temporary folder of
 * their own, created in the constructor and deleted in Dispose.
 */
using System.Text;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cm-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Failure
    {
        TargetIsAFolder,
        FolderIsMissing,
    }

    [Fact]
    public void WriteAllText_writes_exact_utf8_without_a_byte_order_mark()
    {
        var path = Path.Combine(_folder, "data.json");

        AtomicFile.WriteAllText(path, "{\"name\":\"über ✓\"}");

        // Raw bytes are compared because File.ReadAllText would swallow a byte order mark and hide
        // it.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"name\":\"über ✓\"}"), File.ReadAllBytes(path));
    }

    [Fact]
    public void Replacing_a_file_leaves_only_the_new_contents_and_no_temp_files()
    {
        var path = Path.Combine(_folder, "data.bin");
        // The old file is far longer than the new contents, so writing over it in place without
        // truncating would leave a tail behind.
        File.WriteAllBytes(path, new byte[10_000]);

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.WriteAllBytes(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal(["data.bin"], FolderListing(_folder));
    }

    [Fact]
    public void A_target_name_near_the_length_limit_still_gets_a_temp_file()
    {
        // This name is 245 characters long, and many file systems stop at 255. Adding a dot in
        // front and a dot, 32 hex digits and ".tmp" behind, as in the leftover names tested below,
        // would make 283, so the temporary name cannot simply contain the whole target name.
        var path = Path.Combine(_folder, new string('n', 240) + ".json");

        AtomicFile.WriteAllText(path, "long");

        Assert.Equal("long", File.ReadAllText(path));
        Assert.Single(FolderListing(_folder));
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_are_cleared_once_old_and_nothing_else_is_touched()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        string[] leftovers = [".gamedata.json.0123456789abcdef0123456789abcdef.tmp", ".prefs.json.fedcba9876543210fedcba9876543210.tmp"];
        // The name fits the leftover pattern but the file is one minute old against a cutoff of
        // one hour: it could belong to a write still under way.
        const string Young = ".gamedata.json.00000000000000000000000000000000.tmp";
        // These are as old as the leftovers, so only their names can save them: each lacks the
        // leading dot, the 32 hex digits or both.
        string[] others = ["gamedata.json", ".hidden.tmp", ".notes.json.not-a-guid-at-all-not-a-guid-here.tmp", "old.tmp"];
        foreach (var name in leftovers.Concat(others))
            Touch(name, now.AddDays(-2));
        Touch(Young, now.AddMinutes(-1));

        var deleted = AtomicFile.DeleteLeftovers(_folder, now.AddHours(-1));

        Assert.Equal(leftovers.Length, deleted);
        Assert.Equal(others.Append(Young).Order(StringComparer.Ordinal), FolderListing(_folder));
        // A missing folder counts as nothing to delete and does not throw.
        Assert.Equal(0, AtomicFile.DeleteLeftovers(Path.Combine(_folder, "missing"), now));
    }

    private void Touch(string name, DateTime lastWriteUtc)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, "x");
        // Set after the write, which would otherwise stamp the file with the current time.
        File.SetLastWriteTimeUtc(path, lastWriteUtc);
    }

    [Theory]
    [InlineData(Failure.TargetIsAFolder)]
    [InlineData(Failure.FolderIsMissing)]
    public void A_failed_write_throws_keeps_what_was_there_and_leaves_no_temp_file(Failure failure)
    {
        var target = Path.Combine(_folder, "target");
        var keptFile = Path.Combine(target, "kept.txt");
        if (failure == Failure.TargetIsAFolder)
        {
            // A folder in the way: renaming a file over it fails, also for root.
            Directory.CreateDirectory(target);
            File.WriteAllText(keptFile, "old");
        }
        var path = failure == Failure.TargetIsAFolder ? target : Path.Combine(_folder, "missing", "target");
        var before = FolderListing(_folder);

        // ThrowsAny also accepts subclasses, such as the DirectoryNotFoundException that .NET uses
        // for a missing folder.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        // With the parent missing, an unchanged listing also shows that the failed write did not
        // create it.
        Assert.Equal(before, FolderListing(_folder));
        if (failure == Failure.TargetIsAFolder)
            Assert.Equal("old", File.ReadAllText(keptFile));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_streamed_write_replaces_the_file_whole_and_one_that_fails_midway_leaves_the_old_one_and_no_temp_file(bool sync)
    {
        var path = Path.Combine(_folder, "texels.bin");
        File.WriteAllBytes(path, [9, 9, 9]);

        Assert.Throws<InvalidOperationException>(() => AtomicFile.WriteStreamed(path, stream =>
        {
            // Data goes out before the exception, so an implementation that streamed straight into
            // the target would already have damaged the old three bytes.
            stream.Write(new byte[100_000]);
            throw new InvalidOperationException("cut short");
        }, sync));
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        Assert.Equal(["texels.bin"], FolderListing(_folder));

        AtomicFile.WriteStreamed(path, stream =>
        {
            // Small writes on both sides of a large one check that order survives any buffering: 2
            // + 70,000 + 1 gives the 70,003 bytes expected below.
            stream.Write([1, 2]);
            stream.Write(new byte[70_000]);
            stream.Write([3]);
        }, sync);
        var written = File.ReadAllBytes(path);
        Assert.Equal(70_003, written.Length);
        Assert.Equal([1, 2], written[..2]);
        Assert.Equal(3, written[^1]);
        Assert.Equal(["texels.bin"], FolderListing(_folder));
    }

    /// <summary>
    /// Bare names in ordinal order, because the file system promises no order and the tests compare
    /// whole lists.
    /// </summary>
    private static string[] FolderListing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
}
