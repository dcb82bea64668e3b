namespace ChromaMerge.Game.Platform;

/// <summary>
/// The engine's built-in usage-statistics switches (device statistics and event collection). The desktop engine
/// collects nothing itself, so these only record what the game asked for.
/// </summary>
public static class UsageStatistics
{
    public static bool deviceStatsEnabled { get; set; }

    public static bool eventCollectionEnabled { get; set; }

    /// <summary>Both switches at once.</summary>
    public static void SetEnabled(bool enabled)
    {
        deviceStatsEnabled = enabled;
        eventCollectionEnabled = enabled;
    }
}
