using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Services;

/// <summary>
/// A random identifier (a GUID in "D" format) made on first run and kept in the preference store,
/// standing in for a phone's advertising identifier. Deleting the store makes a new one.
/// </summary>
public sealed class StoredAdvertisingId : IAdvertisingId
{
    public const string PreferenceKey = "engine.advertisingId";

    public StoredAdvertisingId(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var stored = preferences.GetString(PreferenceKey);
        if (Guid.TryParseExact(stored, "D", out _))
        {
            Id = stored;
            return;
        }
        // Missing or damaged: make a fresh one rather than hand out garbage.
        Id = Guid.NewGuid().ToString("D");
        preferences.SetString(PreferenceKey, Id);
    }

    public string Id { get; }
}
