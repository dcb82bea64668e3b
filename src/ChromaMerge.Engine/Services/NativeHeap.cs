using System.Runtime;
using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// Keeps the process's heaps near what is in use. glibc keeps what native code freed (glyph work, share
/// pictures, driver buffers) in its per-thread arenas, so a long session's resident memory creeps up without
/// anything in use; a trim at a quiet moment keeps it flat. The managed heap keeps the launch's large
/// scratch arrays committed until a collection gives them back, and a game at rest allocates too little for
/// one ever to come on its own.
/// </summary>
public static class NativeHeap
{
    // glibc's mallopt parameter for the size from which an allocation gets pages of its own.
    private const int MmapThresholdParameter = -3;

    /// <summary>
    /// From this size an allocation is mapped on its own and its pages go back to the system when it is freed.
    /// Left to itself, glibc raises the threshold to the largest block freed so far (up to 32 MB): after the
    /// launch's glyph sheets every later sheet-sized block then stays in an arena once freed.
    /// </summary>
    public const int MmapThresholdBytes = 1024 * 1024;

    private static int _trimming;
    private static int _compacting;
    private static bool _unavailable;

    /// <summary>
    /// Fixes the allocator's mapping threshold at <see cref="MmapThresholdBytes"/> (which also stops it moving);
    /// call before the large native work starts. Does nothing where libc is not glibc.
    /// </summary>
    public static void UseFixedMappingThreshold()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _unavailable))
            return;
        try
        {
            _ = mallopt(MmapThresholdParameter, MmapThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _unavailable, true);
        }
    }

    /// <summary>Starts one trim on a worker and returns at once; does nothing while one runs or where libc has no trim.</summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _unavailable) || Interlocked.Exchange(ref _trimming, 1) == 1)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        }, null);
    }

    /// <summary>
    /// Once a launch's scratch work is over: on a worker, a full collection that compacts the large objects and
    /// hands the freed regions back, then a trim. What is left in the managed heap is small, so the
    /// collection's pause is short; call it where the frames can spare it (the launch's end, not in play).
    /// </summary>
    public static void CompactSoon()
    {
        if (Interlocked.Exchange(ref _compacting, 1) == 1)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                if (OperatingSystem.IsLinux() && !Volatile.Read(ref _unavailable))
                    Trim();
            }
            finally
            {
                Volatile.Write(ref _compacting, 0);
            }
        }, null);
    }

    private static void Trim()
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
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code enabled for the whole engine.
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
#pragma warning restore SYSLIB1054
}
