using System.Security;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

public sealed partial class PreferenceStore
{
    public const string SetAsideNoticeKind = "preferences-set-aside";
    public const string LeftAloneNoticeKind = "preferences-left-alone";

    /// <summary>Refused files set aside beside the store; the one after the last is never overwritten.</summary>
    public const int MaxSetAside = SetAsideFile.MaxCopies;

    private Dictionary<string, PreferenceValue> Load()
    {
        // A folder in its place cannot be written over either; the writes fail and are reported until it goes.
        if (Directory.Exists(FilePath))
        {
            _log.Warning($"Preferences '{FilePath}' ignored because it is a folder; starting empty.");
            return Empty();
        }

        var problems = new List<string>();
        switch (TryRead(FilePath, problems, out var bytes, out var values))
        {
            case ReadOutcome.Read:
                if (problems.Count > 0)
                    KeepCopyOfDamaged(bytes!, problems);
                return values!;
            case ReadOutcome.Missing:
                // Only the backup left: the store was removed or lost while the backup survived.
                if (TryBackup() is { } restored)
                {
                    _log.Warning($"Preferences '{FilePath}' are missing; using the backup '{BackupPath}'.");
                    return restored;
                }

                return Empty();
            case ReadOutcome.Unreadable:
                return LeaveAlone(problems[0]);
            default:
                return SetAside(bytes!, problems[0]);
        }
    }

    // A refused file: set aside byte for byte, then the backup, overlaid with what the refused file still holds.
    private Dictionary<string, PreferenceValue> SetAside(byte[] bytes, string reason)
    {
        if (SetAsideFile.Move(FilePath) is not { } aside)
            return LeaveAlone($"{reason}, and it could not be set aside");
        var values = TryBackup() ?? Empty();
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
        _log.Warning($"Preferences '{FilePath}' refused because {reason}; the file was set aside as '{aside}'. {recovered}");
        _notices.Post(SetAsideNoticeKind, "Saved settings were damaged",
            $"The file was kept aside as {Path.GetFileName(aside)}. {recovered}");
        // What was recovered is only in memory now, and the set-aside file is not read again: the next write
        // (the first commit, or the next change even to the same value) puts it back on disk.
        HasUnsavedChanges = true;
        return values;
    }

    private Dictionary<string, PreferenceValue> LeaveAlone(string reason)
    {
        _leftAlone = true;
        var values = TryBackup() ?? Empty();
        var source = values.Count > 0 ? " Its backup is used." : "";
        _log.Error($"Preferences '{FilePath}' cannot be used because {reason}; it is left as it is and nothing is written over it this time.{source}");
        _notices.Post(LeftAloneNoticeKind, "Settings cannot be saved",
            $"{FilePath} cannot be read, so it is left untouched and the best score and settings of this session will not be kept.{source}");
        return values;
    }

    // The good entries of a store with a few damaged ones are used as they are; a copy keeps the rest.
    private void KeepCopyOfDamaged(byte[] bytes, List<string> problems)
    {
        var copy = SetAsideFile.FreeName(FilePath);
        try
        {
            if (copy is not null)
                AtomicFile.WriteAllBytes(copy, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            copy = null;
        }

        var kept = copy is null ? "" : $" A copy of the file was kept as '{copy}'.";
        _log.Warning($"Preferences '{FilePath}': skipped {problems.Count} unreadable entries: {string.Join("; ", problems.Take(5))}.{kept}");
        _notices.Post(SetAsideNoticeKind, "Saved settings were damaged",
            $"{problems.Count} of them could not be read and start again.{(copy is null ? "" : $" The file was kept as {Path.GetFileName(copy)}.")}");
    }

    private Dictionary<string, PreferenceValue>? TryBackup()
    {
        var problems = new List<string>();
        return TryRead(BackupPath, problems, out _, out var values) == ReadOutcome.Read ? values : null;
    }

    private static ReadOutcome TryRead(string path, List<string> problems, out byte[]? bytes, out Dictionary<string, PreferenceValue>? values)
    {
        values = null;
        bytes = null;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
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

        values = PreferenceFileFormat.Read(bytes, problems);
        return values is null ? ReadOutcome.Refused : ReadOutcome.Read;
    }

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);

    private enum ReadOutcome
    {
        Read,
        Missing,
        Refused,
        Unreadable,
    }
}
