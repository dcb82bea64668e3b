using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChromaMerge.Engine.Services;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Keeps the native libraries' chatter off the player's terminal: Raylib's own lines go to the game's log, and
/// while the window and the sound device open, whatever the libraries below it write to standard error (the
/// sound library's forty lines about a missing card, say) is read from a pipe into the log, all at Debug. The
/// game's own lines still reach the terminal: .NET writes them through its own copy of the descriptor.
/// </summary>
internal static unsafe partial class NativeOutput
{
    private const int StandardError = 2;

    private static ILog? _log;

    /// <summary>Raylib's lines, from now on, into <paramref name="log"/> at Debug.</summary>
    public static void RouteRaylibLog(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        RaylibApi.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>
    /// Until the result is disposed, what native code writes to standard error goes to <paramref name="log"/> at Debug,
    /// prefixed with <paramref name="source"/>. Where that cannot be arranged (Windows, a missing C library) nothing
    /// changes.
    /// </summary>
    public static IDisposable CaptureStandardError(ILog log, string source)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (OperatingSystem.IsWindows())
            return Nothing.Instance;
        try
        {
            return Capture.Start(log, source) ?? (IDisposable)Nothing.Instance;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Nothing.Instance;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((nint)text, (nint)args);
            _log?.Debug($"raylib: {((TraceLogLevel)level).ToString().ToUpperInvariant()}: {line}");
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }

    private sealed class Capture : IDisposable
    {
        private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(2);

        private readonly int _saved;
        private readonly Thread _reader;
        private int _disposed;

        private Capture(int saved, Thread reader)
        {
            _saved = saved;
            _reader = reader;
        }

        public static Capture? Start(ILog log, string source)
        {
            // .NET's standard error is a duplicate of descriptor 2 made when first used: made now, the game's own lines
            // keep going to the terminal while the descriptor itself points at the pipe.
            _ = Console.Error;
            var fds = stackalloc int[2];
            if (pipe(fds) != 0)
                return null;
            var saved = dup(StandardError);
            if (saved < 0 || dup2(fds[1], StandardError) < 0)
            {
                if (saved >= 0)
                    _ = close(saved);
                _ = close(fds[0]);
                _ = close(fds[1]);
                return null;
            }

            // Descriptor 2 is now the pipe's only writing end: once it is put back, the reader sees the end.
            _ = close(fds[1]);
            var readEnd = new SafeFileHandle(fds[0], ownsHandle: true);
            var reader = new Thread(() => Forward(readEnd, log, source)) { IsBackground = true, Name = "Native output" };
            reader.Start();
            return new Capture(saved, reader);
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0)
                return;
            _ = dup2(_saved, StandardError);
            _ = close(_saved);
            // Bounded: a library that kept its own copy of the descriptor would hold the pipe open.
            _reader.Join(DrainLimit);
        }

        private static void Forward(SafeFileHandle readEnd, ILog log, string source)
        {
            try
            {
                using var stream = new FileStream(readEnd, FileAccess.Read, bufferSize: 1);
                using var lines = new StreamReader(stream);
                while (lines.ReadLine() is { } line)
                {
                    if (line.Length > 0)
                        log.Debug($"{source}: {line}");
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The pipe went away; nothing more to read.
            }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int pipe(int* fds);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
