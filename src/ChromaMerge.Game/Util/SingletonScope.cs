using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Util;

/// <summary>
/// The world in which <see cref="SingletonMono{T}.instance"/> looks for, or creates, a service that is not
/// registered yet. Installing the game into a world makes it current; so does a service's own creation.
/// </summary>
public static class SingletonScope
{
    public static World? World { get; private set; }

    public static void Enter(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }
}
