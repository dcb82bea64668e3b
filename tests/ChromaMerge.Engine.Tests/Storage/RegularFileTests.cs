/*
 * Checks that RegularFile.ReadAllBytes returns a normal file whole when it fits the bound and
 * throws a distinct exception for one that is special, too large or missing. Make creates the
 * special files in this class's temporary folder, and PreferenceStoreDamageTests uses it too.
 */
using System.Diagnostics;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cm-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Makes the special file <paramref name="kind"/> at <paramref name="path"/>; the reads must neither hang nor fill memory.</summary>
    internal static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                // Waiting for mkfifo to exit ensures that the pipe exists before a test touches
                // the path.
                using (var p = Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/null")]
    [InlineData("folder")]
    public void A_special_file_is_refused_without_being_read(string kind)
    {
        var path = Path.Combine(_folder, "f");
        Make(kind, path);

        // Opening a FIFO for reading normally blocks until a writer appears and /dev/zero has no
        // end, so the kind of file must be found out before any read.
        Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAllBytes(path, 1024));
    }

    /// <summary>
    /// The rows cover an empty file, a length exactly at the bound, which is still allowed, and one
    /// below it.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(5000, 6000)]
    public void A_regular_file_within_the_bound_reads_whole(int length, int bound)
    {
        var path = Path.Combine(_folder, "f");
        // The cast wraps after 255, so 5000 bytes repeat 0 to 255 and a misplaced block is likely
        // to show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, bound));
    }

    [Fact]
    public void A_file_over_the_bound_or_missing_is_refused()
    {
        var path = Path.Combine(_folder, "f");
        // Eleven bytes is one more than the bound of 10, the smallest excess there is.
        File.WriteAllBytes(path, new byte[11]);

        Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAllBytes(path, 10));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(_folder, "none"), 10));
        // Here the parent in the path is a file, not a folder, and the result must be the same
        // exception as for a plain missing file.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(path, "below-a-file"), 10));
    }
}
