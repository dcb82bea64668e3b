using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// A random identifier (a GUID in "D" format) kept in the preference store, standing in for a phone's advertising
/// identifier. It is made the first time it is asked for, not at start, so an install that never lets anything
/// use it never has one; deleting the store or <see cref="Forget"/> makes the next one new.
/// </summary>
public sealed class StoredAdvertisingId : IAdvertisingId
{
    public const string PreferenceKey = "engine.advertisingId";

    private readonly PreferenceStore _preferences;

    public StoredAdvertisingId(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    public string Id
    {
        get
        {
            var stored = _preferences.GetString(PreferenceKey);
            if (Guid.TryParseExact(stored, "D", out _))
                return stored;
            // Missing or damaged: make a fresh one rather than hand out garbage.
            var id = Guid.NewGuid().ToString("D");
            _preferences.SetString(PreferenceKey, id);
            return id;
        }
    }

    public bool Exists => Guid.TryParseExact(_preferences.GetString(PreferenceKey), "D", out _);

    public void Forget()
    {
        if (_preferences.HasKey(PreferenceKey))
            _preferences.DeleteKey(PreferenceKey);
    }

    /// <summary>How an identifier shows in a log line: its first four characters, never the whole of it.</summary>
    public static string Redact(string? id) => string.IsNullOrEmpty(id) ? "" : (id.Length > 4 ? id[..4] : "") + "…";
}
