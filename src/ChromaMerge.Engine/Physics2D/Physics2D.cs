using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Physics2D;

/// <summary>
/// Point and circle queries over the world's colliders. Only live, enabled colliders on active objects
/// count. Hits come lowest world z first; among equal z the collider that joined the world last wins, so
/// a piece placed later over an equal-depth one is the one picked.
/// </summary>
/// <remarks>
/// Extension methods so engine code (whose namespace shadows this type's name) can write
/// <c>world.RaycastPoint(p)</c> while game code may write <c>Physics2D.RaycastPoint(world, p)</c>.
/// </remarks>
public static class Physics2D
{
    /// <summary>A zero-length ray cast at <paramref name="worldPoint"/>: the front collider under it, or null.</summary>
    public static Collider2D? RaycastPoint(this World world, Vector2 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = world.Registry<Collider2D>();
        Collider2D? best = null;
        var bestZ = float.PositiveInfinity;
        for (var i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            if (!c.IsQueryable || !c.OverlapPoint(worldPoint))
                continue;
            var z = c.WorldZ;
            if (best is null || z <= bestZ)
            {
                best = c;
                bestZ = z;
            }
        }

        return best;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider under the point, front first; returns the count.</summary>
    public static int OverlapPointAll(this World world, Vector2 worldPoint, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var registry = world.Registry<Collider2D>();
        for (var i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            if (c.IsQueryable && c.OverlapPoint(worldPoint))
                InsertFrontFirst(results, c);
        }

        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider the circle touches, front first; returns the count.</summary>
    public static int OverlapCircleAll(this World world, Vector2 center, float radius, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be finite and not negative.");
        results.Clear();
        var registry = world.Registry<Collider2D>();
        for (var i = 0; i < registry.Count; i++)
        {
            var c = registry[i];
            if (c.IsQueryable && c.OverlapCircle(center, radius))
                InsertFrontFirst(results, c);
        }

        return results.Count;
    }

    // Colliders arrive in registry order, so a newcomer goes in front of every one with its z or more.
    private static void InsertFrontFirst(List<Collider2D> results, Collider2D c)
    {
        var z = c.WorldZ;
        var index = results.Count;
        while (index > 0 && results[index - 1].WorldZ >= z)
            index--;
        results.Insert(index, c);
    }
}
