namespace ChromaMerge.Stats.Storage;

/// <summary>Names shared by both engines' schemas.</summary>
public static class Schema
{
    public const string SettingsTable = "stats_settings";
    public const string VersionKey = "schema_version";
    public const string SaltKey = "install_id_salt";
}
