using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// What the game's own plug-ins hang off. On a phone that is the app's current activity; on the desktop it is
/// the world the game runs in, where the plug-ins draw their dialogs and send their answers. Held by the calling
/// code's world (<see cref="World.Current"/>), so each world has its own.
/// </summary>
public static class NativeBridge
{
    /// <summary>The running game's world; none before the game is installed into one.</summary>
    public static World? currentActivity
    {
        get => World.Current?.Slots.Get<Activity>()?.World;
        set
        {
            if ((World.Current ?? value) is { } world)
                world.Slots.Set(new Activity(value));
        }
    }

    private sealed record Activity(World? World);
}
