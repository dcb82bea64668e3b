using System.Security;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Every change is written to disk at once,
/// atomically, and then once more as the backup beside it, unless it only touched keys the game keeps again
/// at every move (<see cref="KeepOutOfBackupTriggers"/>): the backup then waits for the next change that matters. A file the store refuses is never
/// written over: it is set aside under a name that says so, and the store starts from the backup and what
/// could be read safely from the refused file. A file it may not read, or one that is not a regular file,
/// is left alone and the store runs from memory. Either way the player is told once (see
/// <see cref="PlayerNotices"/>). Main thread only: there is no locking.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not ours; refuse them rather than load them into memory.</summary>
    private const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly ILog _log;
    private readonly PlayerNotices _notices;
    private readonly HashSet<string> _churnKeys = new(StringComparer.Ordinal);
    private bool _failing;
    private bool _leftAlone;
    private int _batches;
    private bool _backupDue;
    private int _backupFailed;

    /// <summary>Opens <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    /// <param name="notices">Where what the player must be told goes; none keeps it to the log.</param>
    public PreferenceStore(DataFolder folder, ILog log, PlayerNotices? notices = null)
        : this((folder ?? throw new ArgumentNullException(nameof(folder))).Combine(FileName), log, notices)
    {
    }

    /// <summary>Opens the store kept in <paramref name="filePath"/>; opening never writes.</summary>
    public PreferenceStore(string filePath, ILog log, PlayerNotices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _notices = notices ?? new PlayerNotices();
        _values = Load();
        // No backup to fall back on (none yet, or a damaged one set aside): the first write makes one.
        _backupDue = _backupBytes is null;
    }

    /// <summary>
    /// Changes of these keys alone leave the backup as it is: values the game writes again at every move (the
    /// state an undo goes back to, counters it can do without). The backup still holds them as they were at its
    /// last write, which comes with the next change of any other key, or at <see cref="BackupSoon"/>.
    /// </summary>
    public void KeepOutOfBackupTriggers(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
            _churnKeys.Add(key ?? throw new ArgumentException("A key is null.", nameof(keys)));
    }

    /// <summary>The next write of the store writes the backup too (at a game's end, say), whichever keys changed.</summary>
    public void BackupSoon()
    {
        _backupDue = true;
        // With changes waiting, their write carries it; else it goes alone, from the values as they are.
        if (HasUnsavedChanges || _leftAlone || _batches > 0)
            return;
        var values = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        _backupDue = false;
        if (Writer is { } writer)
        {
            writer.Enqueue(BackupPath, () => PreferenceFileFormat.Write(values), ReportFailedBackup);
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(BackupPath, PreferenceFileFormat.Write(values), makeFolder: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            _backupDue = true;
            _log.Error($"The preferences' backup could not be saved to '{BackupPath}': {ex.Message} It is written again with the next change.");
        }
    }

    public string FilePath { get; }

    /// <summary>A second copy of the latest write; what a damaged store falls back to.</summary>
    public string BackupPath => SetAsideFile.Beside(FilePath, "backup");

    /// <summary>True while the last write failed, or while a store recovered from a refused file is not on disk yet; the next change writes everything again.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>True if <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var changed = _values.Remove(key);
        NoteChange(key, changed);
        Save(changed);
    }

    public void DeleteAll()
    {
        var changed = _values.Count > 0;
        _values.Clear();
        _backupDue |= changed;
        Save(changed);
    }

    private void NoteChange(string key, bool changed)
    {
        if (changed && !_churnKeys.Contains(key))
            _backupDue = true;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var changed = !_values.TryGetValue(key, out var old) || !old.SameAs(value);
        _values[key] = value;
        NoteChange(key, changed);
        Save(changed);
    }

    /// <summary>
    /// When set, changes are handed to this writer instead of being written at once: at the end of the frame
    /// (<see cref="Commit"/>), or when the outermost <see cref="BeginBatch"/> ends. The values in memory are
    /// the store's truth either way.
    /// </summary>
    public DiskWriter? Writer { get; init; }

    /// <summary>
    /// Holds the changes from now until the matching <see cref="EndBatch"/>, so that everything a move changes
    /// goes to disk in one write, after whatever the move handed to the writer before (its save file).
    /// Batches nest. Without a <see cref="Writer"/> changes are written at once anyway.
    /// </summary>
    public void BeginBatch() => _batches++;

    public bool InBatch => _batches > 0;

    public void EndBatch()
    {
        if (_batches == 0)
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batches == 0)
            Commit();
    }

    /// <summary>Hands the changes made since the last write to the writer, unless a batch holds them.</summary>
    public void Commit()
    {
        if (_batches > 0 || !HasUnsavedChanges || Writer is null || _leftAlone)
            return;
        HandOver(Writer, WriteOrder.AfterEarlier);
        HasUnsavedChanges = false;
    }

    /// <summary>
    /// Hands the changes over now, inside a batch too, as a <see cref="WriteOrder.Fence"/>: whatever is handed to the
    /// writer afterwards lands after them, later changes of the store included. For a value that must be on disk
    /// before the file written next. Without a <see cref="Writer"/> every change is on disk already.
    /// </summary>
    public void CommitAhead()
    {
        if (!HasUnsavedChanges || Writer is null || _leftAlone)
            return;
        HandOver(Writer, WriteOrder.Fence);
        HasUnsavedChanges = false;
    }

    // Apart from Commit, whose every call (once a frame) would otherwise make the lambdas' closure before it
    // knows whether there is anything to write.
    private void HandOver(DiskWriter writer, WriteOrder order)
    {
        // A copy of the values now; the file is made from it on the writer's thread, once for both copies.
        var values = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        var bytes = new Lazy<byte[]>(() => PreferenceFileFormat.Write(values));
        writer.Enqueue(FilePath, () => bytes.Value, ex => ReportFailedWrite(FilePath, ref _failedStoreWrites, ex), order);
        if (!TakeBackupDue())
            return;
        // The backup only matters once the store is damaged: never a fence, whatever the store's own file is.
        writer.Enqueue(BackupPath, () => bytes.Value, ReportFailedBackup);
    }

    // Whether this write carries the backup: a change that matters since the last one, or a backup write that failed.
    private bool TakeBackupDue()
    {
        var due = _backupDue | Interlocked.Exchange(ref _backupFailed, 0) == 1;
        _backupDue = false;
        return due;
    }

    // On the writer's thread, as the store's own; the backup goes out again with the next write.
    private void ReportFailedBackup(Exception ex)
    {
        Interlocked.Exchange(ref _backupFailed, 1);
        ReportFailedWrite(BackupPath, ref _failedBackupWrites, ex);
    }

    private int _failedStoreWrites;
    private int _failedBackupWrites;

    // On the writer's thread; the values stay in memory and go out again with the next change. A folder that cannot
    // be written fails every move: each file's failure is told once, then only counted (at 10, 100, 1000, ...).
    private void ReportFailedWrite(string path, ref int failures, Exception ex)
    {
        var count = Interlocked.Increment(ref failures);
        if (count == 1)
            _log.Error($"Preferences could not be saved to '{path}': {ex.Message} They are kept in memory and written again with the next change.");
        else if (IsPowerOfTen(count))
            _log.Warning($"Preferences could not be saved to '{path}' {count} times so far (last: {ex.Message})");
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
            n /= 10;
        return n == 1;
    }

    private void Save(bool changed)
    {
        if (!changed && !HasUnsavedChanges)
            return;
        HasUnsavedChanges = true;
        // A file that could not be read is not ours to replace; this run keeps its values in memory.
        if (_leftAlone || Writer is not null)
            return;
        try
        {
            var bytes = PreferenceFileFormat.Write(_values);
            AtomicFile.WriteAllBytes(FilePath, bytes, makeFolder: true);
            // Then the same bytes beside it: should the store be damaged later, the backup holds its latest values.
            if (TakeBackupDue())
            {
                try
                {
                    AtomicFile.WriteAllBytes(BackupPath, bytes, makeFolder: true);
                }
                catch
                {
                    _backupDue = true;
                    throw;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            // One error per run of failures: a value set every frame must not flood the log.
            if (!_failing)
                _log.Error($"Preferences could not be saved to '{FilePath}': {ex.Message} They are kept in memory and written again with the next change.");
            _failing = true;
            return;
        }
        if (_failing)
            _log.Info($"Preferences saved to '{FilePath}' again.");
        _failing = false;
        HasUnsavedChanges = false;
    }
}
