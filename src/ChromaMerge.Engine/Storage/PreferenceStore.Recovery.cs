using System.Security;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

public sealed partial class PreferenceStore
{
    public const string SetAsideNoticeKind = "preferences-set-aside";
    public const string LeftAloneNoticeKind = "preferences-left-alone";

    /// <summary>Refused files set aside beside the store: the first ones for good, the last for the newest.</summary>
    public const int MaxSetAside = SetAsideFile.MaxCopies;

    // The backup as it was at launch: the first write of this run replaces it, and a value found damaged later
    // (a checked read) must still come from what it held before.
    private byte[]? _backupBytes;
    private Dictionary<string, PreferenceValue>? _backupValues;
    private bool _backupParsed;
    private string? _backupProblem;

    // The file as read at launch, kept until a damaged value found later needs a copy of it.
    private byte[]? _loadedBytes;
    private bool _copyKept;

    /// <summary>
    /// The store's file could not be read, so nothing is written this run: the values live in memory only. What
    /// depends on them being stored (a saved game that the stored resume flag decides on) must not be written either.
    /// </summary>
    public bool IsLeftAlone => _leftAlone;

    private Dictionary<string, PreferenceValue> Load()
    {
        _backupBytes = ReadBackupBytes();

        // A folder in its place cannot be read or written over; the backup holds the values, and keeps them, since
        // it is only ever written with a store that holds at least as much.
        if (Directory.Exists(FilePath))
        {
            var values = BackupValues() is { } backup ? Copy(backup) : Empty();
            _log.Warning($"Preferences '{FilePath}' ignored because it is a folder; {(values.Count > 0 ? $"using the backup '{BackupPath}'" : "starting empty")}.{BackupNote()}");
            return values;
        }

        var problems = new List<string>();
        var damagedKeys = new HashSet<string>(StringComparer.Ordinal);
        switch (TryRead(FilePath, problems, out var bytes, out var read, damagedKeys))
        {
            case ReadOutcome.Read:
                _loadedBytes = bytes;
                if (problems.Count > 0)
                {
                    var mended = MendFromBackup(read!, damagedKeys);
                    KeepCopyOfDamaged(bytes!, problems, mended);
                }

                return read!;
            case ReadOutcome.Missing:
                // Only the backup left: the store was removed or lost while the backup survived.
                if (BackupValues() is { } restored)
                {
                    _log.Warning($"Preferences '{FilePath}' are missing; using the backup '{BackupPath}'.");
                    return Copy(restored);
                }

                if (_backupProblem is not null)
                {
                    _log.Warning($"Preferences '{FilePath}' are missing.{BackupNote()}");
                    _notices.Post(SetAsideNoticeKind, "Saved settings were damaged", $"{BackupNotice()} The best score and the settings start again.");
                }

                return Empty();
            case ReadOutcome.Unreadable:
                return LeaveAlone(problems[0]);
            default:
                return SetAside(bytes!, problems[0]);
        }
    }

    // Entries that could not be read whole, and keys the file lacks, come from the backup; never from a default.
    private int MendFromBackup(Dictionary<string, PreferenceValue> values, HashSet<string> damagedKeys)
    {
        if (BackupValues() is not { } backup)
            return 0;
        var mended = 0;
        foreach (var (key, value) in backup)
        {
            if (values.ContainsKey(key) && !damagedKeys.Contains(key))
                continue;
            values[key] = value;
            mended++;
        }

        if (mended > 0)
            HasUnsavedChanges = true;
        return mended;
    }

    // A refused file: set aside byte for byte, then the backup, overlaid with what the refused file still holds.
    private Dictionary<string, PreferenceValue> SetAside(byte[] bytes, string reason)
    {
        if (SetAsideFile.Move(FilePath) is not { } aside)
            return LeaveAlone($"{reason}, and it could not be set aside");
        var values = BackupValues() is { } backup ? Copy(backup) : Empty();
        var fromBackup = values.Count;
        var salvaged = PreferenceFileFormat.Salvage(bytes);
        foreach (var (key, value) in salvaged)
            values[key] = value;
        var recovered = (fromBackup, salvaged.Count) switch
        {
            (0, 0) => "Nothing in it could be recovered: the best score and the settings start again.",
            (_, 0) => "The best score and the settings come from its backup.",
            (0, var n) => $"{n} of its entries could still be read and are kept.",
            (_, var n) => $"Its backup is used, with {n} entries still read from the damaged file.",
        };
        _log.Warning($"Preferences '{FilePath}' refused because {reason}; the file was set aside as '{aside}'. {recovered}{BackupNote()}");
        _notices.Post(SetAsideNoticeKind, "Saved settings were damaged",
            $"The file was kept aside as {Path.GetFileName(aside)}. {BackupNotice()}{recovered}");
        // What was recovered is only in memory now, and the set-aside file is not read again: the next write
        // (the first commit, or the next change even to the same value) puts it back on disk.
        HasUnsavedChanges = true;
        return values;
    }

    private Dictionary<string, PreferenceValue> LeaveAlone(string reason)
    {
        _leftAlone = true;
        var values = BackupValues() is { } backup ? Copy(backup) : Empty();
        var source = values.Count > 0 ? " Its backup is used." : "";
        _log.Error($"Preferences '{FilePath}' cannot be used because {reason}; it is left as it is and nothing is written over it this time, nor the game in progress.{source}{BackupNote()}");
        _notices.Post(LeftAloneNoticeKind, "Settings cannot be saved",
            $"{FilePath} cannot be read, so it is left untouched and the best score, the settings and the game of this session will not be kept.{source}");
        return values;
    }

    // The good entries of a store with a few damaged ones are used as they are, the rest taken from the backup; a copy keeps the file.
    private void KeepCopyOfDamaged(byte[] bytes, List<string> problems, int fromBackup)
    {
        var copy = KeepCopy(bytes);
        var kept = copy is null ? "" : $" A copy of the file was kept as '{copy}'.";
        var mended = fromBackup > 0 ? $" {fromBackup} values were taken from the backup '{BackupPath}'." : "";
        _log.Warning($"Preferences '{FilePath}': skipped {problems.Count} unreadable entries: {string.Join("; ", problems.Take(5))}.{mended}{kept}{BackupNote()}");
        var what = fromBackup > 0 ? "were taken from the backup" : "start again";
        _notices.Post(SetAsideNoticeKind, "Saved settings were damaged",
            $"{problems.Count} of them could not be read and {what}.{(copy is null ? "" : $" The file was kept as {Path.GetFileName(copy)}.")}");
    }

    private string? KeepCopy(byte[] bytes)
    {
        if (_copyKept)
            return null;
        _copyKept = true;
        var copy = SetAsideFile.NameFor(FilePath);
        // A writer is only set once the store is open: a read on the frame thread found the damage, so the writer
        // keeps the copy, off the frame.
        if (Writer is { } writer)
        {
            writer.Enqueue(copy, bytes, ex => _log.Warning($"A copy of the damaged preferences could not be kept as '{copy}': {ex.Message}"));
            return copy;
        }

        try
        {
            AtomicFile.WriteAllBytes(copy, bytes);
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            return null;
        }
    }

    /// <summary>
    /// An int the caller can check: a value of another type, or one <paramref name="isValid"/> refuses, is damage.
    /// It is then taken from the backup as it was at launch (or <paramref name="ifLost"/> when the backup cannot give
    /// it), a copy of the file is kept, and the log and the player are told, naming <paramref name="label"/>.
    /// </summary>
    public int GetCheckedInt(string key, int defaultValue, Func<int, bool> isValid, string label, int? ifLost = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(isValid);
        if (!_values.TryGetValue(key, out var value))
            return defaultValue;
        if (value.Kind == PreferenceKind.Int && isValid(value.Int))
            return value.Int;

        var held = value.Kind == PreferenceKind.Int ? $"{value.Int}, which it cannot be" : $"a {value.Kind.ToString().ToLowerInvariant()} where a whole number belongs";
        var fromBackup = BackupValues() is { } backup && backup.TryGetValue(key, out var saved) && saved.Kind == PreferenceKind.Int && isValid(saved.Int)
            ? saved.Int
            : (int?)null;
        var result = fromBackup ?? ifLost ?? defaultValue;
        _values[key] = PreferenceValue.Of(result);
        HasUnsavedChanges = true;
        var copy = _loadedBytes is { } bytes ? KeepCopy(bytes) : null;
        var kept = copy is null ? "" : $" A copy of the file was kept as '{copy}'.";
        var outcome = fromBackup is { } b ? $"taken from the backup '{BackupPath}': {b}" : $"could not be recovered from the backup; it is {result}";
        _log.Warning($"Preferences '{FilePath}': \"{key}\" held {held}; {outcome}.{kept}");
        _notices.Post(SetAsideNoticeKind, "Saved settings were damaged", fromBackup is not null
            ? $"{label} could not be read and was taken from the backup.{(copy is null ? "" : $" The file was kept as {Path.GetFileName(copy)}.")}"
            : $"{label} could not be read and could not be recovered: it starts again.{(copy is null ? "" : $" The file was kept as {Path.GetFileName(copy)}.")}");
        return result;
    }

    private byte[]? ReadBackupBytes()
    {
        var problems = new List<string>();
        switch (TryReadBytes(BackupPath, problems, out var bytes))
        {
            case ReadOutcome.Read:
                return bytes;
            case ReadOutcome.Missing:
                return null;
            default:
                _backupProblem = problems[0];
                _backupParsed = true;
                SetAsideBackup();
                return null;
        }
    }

    // The backup as it was at launch, parsed at the first need; a bad one is set aside, never written over.
    private Dictionary<string, PreferenceValue>? BackupValues()
    {
        if (_backupParsed)
            return _backupValues;
        _backupParsed = true;
        if (_backupBytes is not { } bytes)
            return null;
        var problems = new List<string>();
        var damaged = new HashSet<string>(StringComparer.Ordinal);
        _backupValues = PreferenceFileFormat.Read(bytes, problems, damaged);
        if (_backupValues is null)
        {
            _backupProblem = problems[0];
            SetAsideBackup();
        }
        else
        {
            // An entry it holds twice is no surer there than in the store.
            foreach (var key in damaged)
                _backupValues.Remove(key);
        }

        return _backupValues;
    }

    private void SetAsideBackup()
    {
        var aside = SetAsideFile.Move(BackupPath);
        _backupProblem += aside is null ? "; it could not be set aside" : $"; it was set aside as '{aside}'";
    }

    private string BackupNote() => _backupProblem is null ? "" : $" Its backup '{BackupPath}' cannot be used either because {_backupProblem}.";

    private string BackupNotice() => _backupProblem is null ? "" : $"Its backup {Path.GetFileName(BackupPath)} was damaged too. ";

    private static ReadOutcome TryRead(string path, List<string> problems, out byte[]? bytes, out Dictionary<string, PreferenceValue>? values, ISet<string>? damagedKeys = null)
    {
        values = null;
        var outcome = TryReadBytes(path, problems, out bytes);
        if (outcome != ReadOutcome.Read)
            return outcome;
        values = PreferenceFileFormat.Read(bytes, problems, damagedKeys);
        return values is null ? ReadOutcome.Refused : ReadOutcome.Read;
    }

    private static ReadOutcome TryReadBytes(string path, List<string> problems, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (FileTooLargeException)
        {
            // Set aside whole: what is in it is not read into memory.
            problems.Add($"it is more than the {MaxFileBytes} bytes a preference file can be");
            bytes = [];
            return ReadOutcome.Refused;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            problems.Add($"it cannot be read ({ex.Message})");
            return ReadOutcome.Unreadable;
        }
    }

    private static Dictionary<string, PreferenceValue> Copy(Dictionary<string, PreferenceValue> values) => new(values, StringComparer.Ordinal);

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);

    private enum ReadOutcome
    {
        Read,
        Missing,
        Refused,
        Unreadable,
    }
}
