using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// One game at a time on a data folder: an advisory lock on a file inside it, held while the game runs. Two games
/// on one folder would write over each other's progress. The kernel drops the lock with the process that held it,
/// so a killed game never blocks the next launch; the file itself stays and holds nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly IDisposable? _handle;

    private DataFolderLock(IDisposable? handle, string path, bool held)
    {
        _handle = handle;
        Path = path;
        IsHeld = held;
    }

    public string Path { get; }

    /// <summary>False when the folder could not hold a lock at all (a read-only folder): the game runs unguarded.</summary>
    public bool IsHeld { get; }

    /// <summary>Takes the lock; null when another process holds it.</summary>
    public static DataFolderLock? TryTake(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = folder.Combine(FileName);
        return OperatingSystem.IsLinux() ? TakeFlock(path) : TakeShared(path);
    }

    public void Dispose() => _handle?.Dispose();

    private static DataFolderLock? TakeFlock(string path)
    {
        int fd;
        try
        {
            fd = open(path, ReadWrite | Create | CloseOnExec | NoFollow | NonBlocking, 0x1A4);
            // A folder that cannot be written may still let an existing lock file be opened to lock.
            if (fd < 0)
                fd = open(path, ReadOnly | CloseOnExec | NoFollow | NonBlocking, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return TakeShared(path);
        }

        if (fd < 0)
            return new DataFolderLock(null, path, held: false);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LockExclusive | LockNonBlocking) == 0)
            return new DataFolderLock(handle, path, held: true);
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        // Anything but "held by someone else" (a file system without locks): run unguarded rather than refuse to run.
        return errno == WouldBlock ? null : new DataFolderLock(null, path, held: false);
    }

    private static DataFolderLock? TakeShared(string path)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1), path, held: true);
        }
        catch (IOException e) when (e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, path, held: false);
        }
    }

    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int NonBlocking = 0x800;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code enabled for the whole engine.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
#pragma warning restore SYSLIB1054
}
