using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// Hands the C heap's free pages back to the system. glibc keeps what native code freed (glyph work, share
/// pictures, driver buffers) in its per-thread arenas, so a long session's resident memory creeps up without
/// anything in use; a trim at a quiet moment keeps it flat.
/// </summary>
public static class NativeHeap
{
    private static int _trimming;
    private static bool _unavailable;

    /// <summary>Starts one trim on a worker and returns at once; does nothing while one runs or where libc has no trim.</summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _unavailable) || Interlocked.Exchange(ref _trimming, 1) == 1)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc (musl has no trim): nothing to hand back this way.
                Volatile.Write(ref _unavailable, true);
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        }, null);
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code enabled for the whole engine.
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
#pragma warning restore SYSLIB1054
}
