using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Daily;

/// <summary>
/// Asks the launch to go straight into today's daily challenge: the game manager's launch step finds it and starts
/// the daily in place of resuming another game (a daily of today left unfinished is resumed), then removes it. The
/// launcher's way in to the daily, as the menu's DAILY button is the player's.
/// </summary>
public sealed class DailyAtLaunch : Component
{
    public const string ObjectName = "DailyAtLaunch";

    /// <summary>Made before or beside the first scene; it outlives the splash scene until the launch step takes it.</summary>
    public static void Schedule(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.CreateObject(ObjectName).AddComponent<DailyAtLaunch>();
    }

    /// <summary>Takes the request, once: true when the launch was asked for the daily.</summary>
    public static bool Take(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindComponent<DailyAtLaunch>(includeInactive: true) is not { } request)
            return false;
        world.Destroy(request.Object);
        return true;
    }

    protected override void OnCreate() => World.KeepAcrossScenes(Object);
}
