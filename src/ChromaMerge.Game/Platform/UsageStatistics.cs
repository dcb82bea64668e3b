using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The engine's built-in usage-statistics switches (device statistics and event collection), one pair per world
/// (the calling code's). The desktop engine collects nothing itself, so these only record what the game asked for.
/// </summary>
public static class UsageStatistics
{
    public static bool deviceStatsEnabled
    {
        get => World.Current is { } world && Switches.Of(world).DeviceStats;
        set
        {
            if (World.Current is { } world)
                Switches.Of(world).DeviceStats = value;
        }
    }

    public static bool eventCollectionEnabled
    {
        get => World.Current is { } world && Switches.Of(world).EventCollection;
        set
        {
            if (World.Current is { } world)
                Switches.Of(world).EventCollection = value;
        }
    }

    /// <summary>Both switches at once.</summary>
    public static void SetEnabled(bool enabled)
    {
        deviceStatsEnabled = enabled;
        eventCollectionEnabled = enabled;
    }

    private sealed class Switches
    {
        public volatile bool DeviceStats;
        public volatile bool EventCollection;

        public static Switches Of(World world) => world.Slots.GetOrAdd(static () => new Switches());
    }
}
