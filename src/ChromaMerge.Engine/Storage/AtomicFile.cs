using System.Text;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a killed process leaves either the old or the new contents,
/// never a mix: write a temp file beside it, flush it to disk, rename it over the target, then
/// flush the folder so the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="contents"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, _utf8NoBom.GetBytes(contents));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. On failure the temp file is removed,
    /// the old file is left as it was, and the exception is rethrown for the caller to report.
    /// </summary>
    /// <param name="makeFolder">Make the folder again if it is gone (removed while the game runs).</param>
    /// <param name="syncFolder">Flush the folder after the rename; false when the caller flushes it once after several writes.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool makeFolder = false, bool syncFolder = true)
    {
        var (fullPath, directory, tempPath) = Target(path);
        try
        {
            try
            {
                WriteTemp(tempPath, bytes);
            }
            catch (DirectoryNotFoundException) when (makeFolder)
            {
                Directory.CreateDirectory(directory);
                WriteTemp(tempPath, bytes);
            }

            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        if (syncFolder)
            DirectorySync.TrySync(directory);
    }

    /// <summary>
    /// As <see cref="WriteAllBytes"/>, with the contents written by <paramref name="write"/> straight into the temp file
    /// (a large file needs no copy of itself in memory). Without <paramref name="syncToDisk"/> neither the file nor the
    /// folder is flushed: for a file that can be made again, whose reader refuses one cut short.
    /// </summary>
    public static void WriteStreamed(string path, Action<Stream> write, bool syncToDisk = true)
    {
        var (fullPath, directory, tempPath) = Target(path);
        ArgumentNullException.ThrowIfNull(write);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            {
                write(stream);
                stream.Flush(flushToDisk: syncToDisk);
            }

            File.Move(tempPath, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }

        if (syncToDisk)
            DirectorySync.TrySync(directory);
    }

    // The file a write replaces, its folder and a fresh temp file beside it.
    private static (string FullPath, string Directory, string TempPath) Target(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException($"'{path}' names no file inside a folder.", nameof(path));
        var name = Path.GetFileName(fullPath);
        if (name.Length == 0)
            throw new ArgumentException($"'{path}' names a folder, not a file.", nameof(path));
        return (fullPath, directory, Path.Combine(directory, TempName(name)));
    }

    /// <summary>Flushes <paramref name="directory"/>'s entries, so renames into it that have returned are on disk; best effort.</summary>
    public static void SyncFolder(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        DirectorySync.TrySync(directory);
    }

    // CreateNew: never reuse a stray file someone else may hold open.
    private static void WriteTemp(string tempPath, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Whether a file can be written in <paramref name="directory"/>: creates, syncs and deletes an empty temp
    /// file (named like the temp files of a write, so a kill leaves nothing the next launch does not clear).
    /// </summary>
    /// <returns>Null when it can, else why not.</returns>
    public static string? ProbeWrite(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var probe = Path.Combine(directory, TempName("write-probe"));
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(probe);
            return ex.Message;
        }
    }

    /// <summary>
    /// Deletes the temp files that interrupted writes left in <paramref name="directory"/>, if last written
    /// before <paramref name="olderThanUtc"/>: a younger one may belong to a write still running elsewhere.
    /// Best effort; returns how many went.
    /// </summary>
    public static int DeleteLeftovers(string directory, DateTime olderThanUtc)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var deleted = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (!IsTempName(Path.GetFileName(file)) || File.GetLastWriteTimeUtc(file) >= olderThanUtc)
                    continue;
                if (TryDelete(file))
                    deleted++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they never stand in the way of a write.
        }
        return deleted;
    }

    private static bool IsTempName(string name)
    {
        // ".{target}.{32 hex digits}.tmp"
        const int GuidLength = 32;
        const string Suffix = ".tmp";
        var guidStart = name.Length - Suffix.Length - GuidLength;
        if (name.Length < 1 + 1 + 1 + GuidLength + Suffix.Length || name[0] != '.' || name[guidStart - 1] != '.'
            || !name.EndsWith(Suffix, StringComparison.Ordinal))
            return false;
        foreach (var c in name.AsSpan(guidStart, GuidLength))
        {
            if (!char.IsAsciiHexDigitLower(c))
                return false;
        }
        return true;
    }

    // The name part is cut short so a target name near the file system's limit still leaves room.
    private static string TempName(string name) => $".{(name.Length > 64 ? name[..64] : name)}.{Guid.NewGuid():N}.tmp";

    private static bool TryDelete(string tempPath)
    {
        try
        {
            File.Delete(tempPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The original failure matters more than a leftover temp file.
            return false;
        }
    }
}
