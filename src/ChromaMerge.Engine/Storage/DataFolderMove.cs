using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Moves the data folder an earlier version kept in its place to the platform's, once, whole or not at all. On one
/// disk the folder is renamed, which the file system does in one step. Across disks it is copied beside the new
/// place, flushed, and renamed into it; only then is the old one removed. Whatever fails before that leaves the old
/// folder as it was, and the game keeps using it. Nothing is ever moved over a new place that already holds
/// something, nor out from under another running copy of the game.
/// </summary>
public static class DataFolderMove
{
    /// <summary>Files in a data folder are small; a larger one is not the game's and stops a copy.</summary>
    public const int MaxFileBytes = 256 * 1024 * 1024;

    private const string StagingMark = ".moving-";

    /// <summary>
    /// Moves <paramref name="from"/> to <paramref name="to"/> if there is anything to move and nothing in the way; returns
    /// the folder the game is to use: <paramref name="to"/>, or <paramref name="from"/> when the move could not be made.
    /// </summary>
    public static string Run(string from, string to, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(from);
        ArgumentException.ThrowIfNullOrWhiteSpace(to);
        ArgumentNullException.ThrowIfNull(log);
        from = Path.GetFullPath(from);
        to = Path.GetFullPath(to);
        if (!Directory.Exists(from))
            return to;
        DataFolderLock? folderLock = null;
        try
        {
            return Move(from, to, log, ref folderLock);
        }
        finally
        {
            folderLock?.Dispose();
        }
    }

    private static string Move(string from, string to, ILog log, ref DataFolderLock? folderLock)
    {
        try
        {
            if (Directory.Exists(to) && Directory.EnumerateFileSystemEntries(to).Any())
            {
                log.Debug($"An earlier version's data folder is left at '{from}': '{to}' already holds the game's data.");
                return to;
            }

            if (File.Exists(to))
            {
                log.Warning($"The data folder cannot move to '{to}': a file is in its place. The game keeps using '{from}'.");
                return from;
            }

            // The lock a running game holds on its folder: taken here, nothing else can start on the old folder mid-move.
            folderLock = DataFolderLock.TryTake(new DataFolder(from));
            if (folderLock is null)
            {
                log.Info($"Another copy of the game is using '{from}'; the data folder moves to '{to}' at a later launch.");
                return from;
            }

            var parent = Path.GetDirectoryName(to) ?? throw new IOException($"'{to}' has no parent folder.");
            Directory.CreateDirectory(parent);
            // An empty folder in the new place (made by hand, or left by a failed start) gives way.
            if (Directory.Exists(to))
                Directory.Delete(to, recursive: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"The data folder could not be moved from '{from}' to '{to}' ({e.Message.TrimEnd('.')}). The game keeps using '{from}'.");
            return from;
        }

        // Windows moves no folder with a file open inside; elsewhere the lock goes along with the folder.
        if (OperatingSystem.IsWindows())
        {
            folderLock?.Dispose();
            folderLock = null;
        }

        try
        {
            Directory.Move(from, to);
            DirectorySync.TrySync(Path.GetDirectoryName(to)!);
            DirectorySync.TrySync(Path.GetDirectoryName(from)!);
            log.Info($"Moved the data folder from '{from}' to '{to}'.");
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another disk (or a file system that renames no folders): copy instead. A rename that failed moved nothing.
            log.Debug($"The data folder could not be renamed to '{to}' ({e.Message.TrimEnd('.')}); copying it instead.");
        }

        return CopyThenRemove(from, to, log);
    }

    private static string CopyThenRemove(string from, string to, ILog log)
    {
        var staging = Path.Combine(Path.GetDirectoryName(to)!, "." + Path.GetFileName(to) + StagingMark + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(from, staging);
            Directory.Move(staging, to);
            DirectorySync.TrySync(Path.GetDirectoryName(to)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DeleteQuietly(staging);
            log.Warning($"The data folder could not be moved from '{from}' to '{to}' ({e.Message.TrimEnd('.')}). The game keeps using '{from}', as it was.");
            return from;
        }

        try
        {
            Directory.Delete(from, recursive: true);
            log.Info($"Moved the data folder from '{from}' to '{to}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Everything is in the new place; what stays behind is a second copy.
            log.Warning($"Copied the data folder from '{from}' to '{to}', but the old copy could not be removed ({e.Message.TrimEnd('.')}).");
        }

        return to;
    }

    /// <summary>
    /// Copies folders, regular files (flushed to disk, with their times and modes) and links as they are; anything else
    /// (a FIFO, a device) stops the copy, which is then not used.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            if (entry.LinkTarget is { } link)
            {
                if (entry is DirectoryInfo)
                    Directory.CreateSymbolicLink(target, link);
                else
                    File.CreateSymbolicLink(target, link);
            }
            else if (entry is DirectoryInfo folder)
            {
                CopyTree(folder.FullName, target);
            }
            else
            {
                CopyFile(entry.FullName, target);
            }
        }

        DirectorySync.TrySync(to);
    }

    private static void CopyFile(string from, string to)
    {
        var bytes = RegularFile.ReadAllBytes(from, MaxFileBytes);
        using (var stream = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.SetLastWriteTimeUtc(to, File.GetLastWriteTimeUtc(from));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(to, File.GetUnixFileMode(from));
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-made copy beside the data folder holds nothing the player needs.
        }
    }
}
