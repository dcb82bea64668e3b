using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Util;

/// <summary>
/// The world in which the game's <c>instance</c> names look for, or create, their service: the calling code's
/// current world (<see cref="Engine.Core.World.Current"/>). Installing the game into a world makes it current; so
/// does each of its frames.
/// </summary>
public static class SingletonScope
{
    public static World? World => Engine.Core.World.Current;

    public static void Enter(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
    }
}
