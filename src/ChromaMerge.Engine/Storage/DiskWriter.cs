using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Writes files off the frame thread, one after another, each with <see cref="AtomicFile"/>'s guarantees (temp
/// file, sync, rename, folder sync); the folder sync comes once for the writes handed over together (a move's save
/// and preferences), when the line runs dry, so a move costs one file sync per file and one folder sync. A write handed over while an older one of the same file still waits takes
/// its place, so a newer state is never overwritten by an older one and a burst of changes costs one write. Where
/// it goes in line is its <see cref="WriteOrder"/>: by default after everything handed over before it (a save
/// handed over before the preferences that point at it is on disk before them); a save takes its older one's
/// place; a fence is never overtaken. The writes in front of the last fence are never moved or dropped.
/// </summary>
public sealed class DiskWriter : IDisposable
{
    /// <summary>How long quitting waits for the last writes before it gives up on them.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private readonly object _lock = new();
    private readonly List<PendingWrite> _pending = [];
    private readonly ILog _log;
    private readonly Thread _thread;
    // A steady stream of writes still has its folders synced this often.
    private const int MaxWritesBeforeFolderSync = 8;

    private readonly HashSet<string> _unsyncedFolders = new(StringComparer.Ordinal);
    private bool _writing;
    private bool _stopping;
    private long _written;
    private long _folderSyncs;

    public DiskWriter(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _thread = new Thread(Run) { IsBackground = true, Name = "ChromaMerge disk writer" };
        _thread.Start();
    }

    /// <summary>Files written so far; each cost one file sync.</summary>
    public long FilesWritten => Interlocked.Read(ref _written);

    /// <summary>Folder syncs so far: one for each run of writes the line took without running dry (per folder written to).</summary>
    public long FolderSyncs => Interlocked.Read(ref _folderSyncs);

    /// <summary>Called on the writer's thread just before each write, with the file's path (tests hold writes back with it).</summary>
    public Action<string>? BeforeWrite { get; set; }

    /// <summary>The files waiting to be written, in the order they will land; the one being written is not among them.</summary>
    public IReadOnlyList<string> Waiting
    {
        get
        {
            lock (_lock)
                return [.. _pending.Select(static w => w.Path)];
        }
    }

    /// <summary>
    /// Hands <paramref name="bytes"/> over to be written to <paramref name="path"/>. The caller must not change
    /// the array afterwards. <paramref name="onFailed"/> runs on the writer's thread if the write fails.
    /// </summary>
    public void Enqueue(string path, byte[] bytes, Action<Exception>? onFailed = null, WriteOrder order = WriteOrder.AfterEarlier)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Enqueue(path, () => bytes, onFailed, order);
    }

    /// <summary>
    /// As <see cref="Enqueue(string, byte[], Action{Exception}, WriteOrder)"/>, with the bytes made on the writer's
    /// thread by <paramref name="produce"/> (which must only read what it was given); one replaced while it still
    /// waits is never called. A throw from it is reported as a failed write.
    /// </summary>
    public void Enqueue(string path, Func<byte[]> produce, Action<Exception>? onFailed = null, WriteOrder order = WriteOrder.AfterEarlier)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(produce);
        if (!Enum.IsDefined(order))
            throw new ArgumentOutOfRangeException(nameof(order), order, "Not a write order.");
        var full = Path.GetFullPath(path);
        var write = new PendingWrite(full, produce, onFailed, order);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // What stands in front of the last fence stays: the fence was promised to land after it. Behind it each
            // file waits at most once, so that is the write a newer one replaces.
            var open = _pending.FindLastIndex(static w => w.Order == WriteOrder.Fence) + 1;
            var older = _pending.FindIndex(open, w => string.Equals(w.Path, full, StringComparison.Ordinal));
            if (older >= 0 && order == WriteOrder.InPlace)
            {
                _pending[older] = write;
            }
            else
            {
                if (older >= 0)
                    _pending.RemoveAt(older);
                _pending.Add(write);
            }

            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Waits until everything handed over so far is on disk, or <paramref name="timeout"/> has passed.</summary>
    /// <returns>True when nothing is left to write.</returns>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_lock)
        {
            while (_pending.Count > 0 || _writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(left));
            }

            return true;
        }
    }

    /// <summary>Writes what is left (waiting at most <see cref="QuitWait"/>) and stops the thread.</summary>
    public void Dispose()
    {
        if (!Flush(QuitWait))
            _log.Error($"Quitting before the last writes reached the disk: {Describe()}.");
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }

        _thread.Join(QuitWait);
    }

    private int _writesSinceSync;

    // On the writer's thread only.
    private void SyncFolders()
    {
        foreach (var folder in _unsyncedFolders)
        {
            try
            {
                AtomicFile.SyncFolder(folder);
                Interlocked.Increment(ref _folderSyncs);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                _log.Warning($"The folder '{folder}' could not be synced: {e.Message}");
            }
        }

        _unsyncedFolders.Clear();
        _writesSinceSync = 0;
    }

    private string Describe() => string.Join(", ", Waiting.Select(static p => Path.GetFileName(p)));

    private void Run()
    {
        while (true)
        {
            PendingWrite next;
            lock (_lock)
            {
                while (_pending.Count == 0 && !_stopping)
                    Monitor.Wait(_lock);
                if (_pending.Count == 0)
                    return;
                next = _pending[0];
                _pending.RemoveAt(0);
                _writing = true;
            }

            try
            {
                BeforeWrite?.Invoke(next.Path);
                AtomicFile.WriteAllBytes(next.Path, next.Produce(), makeFolder: true, syncFolder: false);
                Interlocked.Increment(ref _written);
                if (Path.GetDirectoryName(next.Path) is { } folder)
                    _unsyncedFolders.Add(folder);
            }
            catch (Exception e)
            {
                Report(next, e);
            }
            finally
            {
                // The renames are on disk once their folder is synced; Flush returns only after that.
                bool dry;
                lock (_lock)
                    dry = _pending.Count == 0;
                if (dry || _unsyncedFolders.Count > 0 && ++_writesSinceSync >= MaxWritesBeforeFolderSync)
                    SyncFolders();

                lock (_lock)
                {
                    _writing = false;
                    Monitor.PulseAll(_lock);
                }
            }
        }
    }

    private void Report(PendingWrite write, Exception e)
    {
        try
        {
            if (write.OnFailed is { } onFailed)
                onFailed(e);
            else
                _log.Error($"'{write.Path}' could not be written: {e.Message}");
        }
        catch (Exception handler)
        {
            _log.Error($"Reporting a failed write of '{write.Path}' failed: {handler}");
        }
    }

    private readonly record struct PendingWrite(string Path, Func<byte[]> Produce, Action<Exception>? OnFailed, WriteOrder Order);
}
