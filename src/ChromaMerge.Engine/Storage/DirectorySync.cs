using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Flushes a folder's entry table on Unix, so a rename that has returned is also on disk.
/// .NET offers no way to open a folder as a stream, hence the direct libc calls.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY is 0 on Linux and macOS alike

    /// <summary>Best effort: any failure is swallowed, the file itself is already safe.</summary>
    public static void TrySync(string directory)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
            return;
        try
        {
            var fd = open(directory, ReadOnly);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // A libc without these calls: nothing more we can do.
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code enabled for the whole engine.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
#pragma warning restore SYSLIB1054
}
