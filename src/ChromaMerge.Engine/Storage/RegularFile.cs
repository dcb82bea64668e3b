using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Reads a whole file only if it is a regular file and no larger than a bound. A FIFO would block the open
/// (and with it the frame and the stop signals) until a writer comes; a device such as /dev/zero never ends.
/// On Linux the file is opened without blocking and its type checked on the open handle, so a file swapped
/// between a check and the open cannot slip through.
/// </summary>
public static class RegularFile
{
    /// <exception cref="FileNotFoundException">Nothing at <paramref name="path"/>.</exception>
    /// <exception cref="NotARegularFileException">A folder, FIFO, device or socket.</exception>
    /// <exception cref="FileTooLargeException">More than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">Any other failure to read it.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OperatingSystem.IsLinux() ? OpenLinux(path) : OpenManaged(path);
        return ReadBounded(stream, path, maxBytes);
    }

    /// <summary>
    /// Opens a regular file for reading, to be read piece by piece; the caller bounds what it reads and disposes
    /// the stream. Refuses what <see cref="ReadAllBytes"/> refuses, but not a large file.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing at <paramref name="path"/>.</exception>
    /// <exception cref="NotARegularFileException">A folder, FIFO, device or socket.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">Any other failure to open it.</exception>
    public static FileStream OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OperatingSystem.IsLinux() ? OpenLinux(path) : OpenManaged(path);
    }

    private static FileStream OpenManaged(string path)
    {
        if (Directory.Exists(path))
            throw new NotARegularFileException($"'{path}' is a folder, not a file.");
        if (!File.Exists(path))
            throw new FileNotFoundException($"There is no file at '{path}'.", path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    private static FileStream OpenLinux(string path)
    {
        int fd;
        try
        {
            fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenManaged(path);
        }

        if (fd < 0)
            throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var type = FileType(fd);
            if (type is { } t && t != RegularType)
                throw new NotARegularFileException($"'{path}' is {Describe(t)}, not a regular file.");
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static byte[] ReadBounded(FileStream stream, string path, int maxBytes)
    {
        // The length is a hint only: the file may grow while it is read, so the read itself is bounded too.
        var hint = stream.CanSeek ? stream.Length : 0;
        if (hint > maxBytes)
            throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Min(hint, maxBytes) + 1];
        var read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, Math.Max(4096L, buffer.Length * 2L)));
            }

            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                return buffer[..read];
            read += n;
        }
    }

    private static FileTooLargeException TooLarge(string path, int maxBytes) =>
        new($"'{path}' is larger than the {maxBytes} bytes it may be.");

    private static Exception OpenError(string path, int errno) => errno switch
    {
        NoEntry or NotDirectory => new FileNotFoundException($"There is no file at '{path}'.", path),
        Access or NotPermitted => new UnauthorizedAccessException($"'{path}' may not be read."),
        IsDirectory => new NotARegularFileException($"'{path}' is a folder, not a file."),
        _ => new IOException($"'{path}' cannot be opened (error {errno})."),
    };

    // The file type bits of the open file, or null where the kernel cannot tell (statx is from 2016).
    private static int? FileType(int fd)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(fd, "", EmptyPath, StatxType, buffer) != 0)
                return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }

        return BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
    }

    private static string Describe(int type) => type switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a file",
    };

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const int StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int NotPermitted = 1;
    private const int NoEntry = 2;
    private const int Access = 13;
    private const int NotDirectory = 20;
    private const int IsDirectory = 21;

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code enabled for the whole engine.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, byte[] buffer);
#pragma warning restore SYSLIB1054
}
