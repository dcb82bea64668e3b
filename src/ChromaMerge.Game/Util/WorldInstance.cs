using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Util;

/// <summary>
/// What the game's <c>instance</c> names stand on: the one <typeparamref name="T"/> of the calling code's world
/// (<see cref="World.Current"/>), held in that world's <see cref="World.Slots"/>, never in a process-wide field. A
/// component registers in its own world, whichever world is current.
/// </summary>
public static class WorldInstance<T>
    where T : class
{
    /// <summary>The current world's <typeparamref name="T"/>, or null (also outside any world).</summary>
    public static T? Current
    {
        get => World.Current?.Slots.Get<T>();
        set
        {
            if (value is null)
                World.Current?.Slots.Set<T>(null);
            else
                (WorldOf(value) ?? World.Current)?.Slots.Set(value);
        }
    }

    /// <summary>Lets go of <paramref name="owner"/> in its world, if that world still holds it (for tear-down).</summary>
    public static void Release(T owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        (WorldOf(owner) ?? World.Current)?.Slots.Release(owner);
    }

    private static World? WorldOf(T value)
    {
        if (value is not Component component)
            return null;
        try
        {
            return component.World;
        }
        catch (InvalidOperationException)
        {
            // Not on an object (any more): the calling code's world it is.
            return null;
        }
    }
}
