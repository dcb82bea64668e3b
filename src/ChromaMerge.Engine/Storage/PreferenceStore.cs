using System.Security;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Every change is written to disk at once,
/// atomically. A missing file is an empty store; an unreadable one is an empty store plus a warning, and
/// it is left untouched on disk until the first change replaces it.
/// Main thread only: there is no locking.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not ours; refuse them rather than load them into memory.</summary>
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly ILog _log;
    private readonly PlayerNotices _notices;
    private bool _failing;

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
    }

    public string FilePath { get; }

    /// <summary>True while the last write failed; the next change writes everything again.</summary>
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
        Save(changed: _values.Remove(key));
    }

    public void DeleteAll()
    {
        var changed = _values.Count > 0;
        _values.Clear();
        Save(changed);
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
        Save(changed);
    }

    private void Save(bool changed)
    {
        if (!changed && !HasUnsavedChanges)
            return;
        HasUnsavedChanges = true;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, PreferenceFileFormat.Write(_values));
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

    private Dictionary<string, PreferenceValue> Load()
    {
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
                return Ignore(empty, "it is a folder");
            var info = new FileInfo(FilePath);
            if (!info.Exists)
                return empty;
            if (info.Length > MaxFileBytes)
                return Ignore(empty, $"it is {info.Length} bytes, more than a preference file can be");
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException)
        {
            return Ignore(empty, $"it cannot be read ({ex.Message})");
        }

        var problems = new List<string>();
        var values = PreferenceFileFormat.Read(bytes, problems);
        if (values is null)
            return Ignore(empty, problems[0]);
        if (problems.Count > 0)
            _log.Warning($"Preferences '{FilePath}': skipped {problems.Count} unreadable entries: {string.Join("; ", problems.Take(5))}.");
        return values;
    }

    private Dictionary<string, PreferenceValue> Ignore(Dictionary<string, PreferenceValue> empty, string reason)
    {
        _log.Warning($"Preferences '{FilePath}' ignored because {reason}; starting empty. The file stays as it is until the first change.");
        return empty;
    }
}
