using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Util;

/// <summary>Weighted random choice: each item comes up with probability weight ÷ sum of weights.</summary>
public static class ItemPicker
{
    /// <summary>
    /// Draws r from [0, total] (both ends) and walks the entries from the lightest, returning the first whose
    /// running sum passes r. A draw that passes none (r equal to the total, or rounding in the running sum)
    /// gives the heaviest item, because every caller needs an item. The map is not changed.
    /// </summary>
    /// <exception cref="ArgumentException">A weight is negative, infinite or NaN.</exception>
    /// <exception cref="InvalidOperationException">No item has a positive weight (an empty map, or all weights 0).</exception>
    public static T Pick<T>(IReadOnlyDictionary<T, float> itemsAndTheirProbabilities, IRandomSource random)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(itemsAndTheirProbabilities);
        ArgumentNullException.ThrowIfNull(random);
        var total = 0f;
        foreach (var (item, weight) in itemsAndTheirProbabilities)
        {
            if (!float.IsFinite(weight) || weight < 0f)
                throw new ArgumentException($"The weight of '{item}' is {weight}; weights must be finite and not negative.",
                    nameof(itemsAndTheirProbabilities));
            total += weight;
        }

        if (!(total > 0f))
            throw new InvalidOperationException(
                $"Cannot pick from {itemsAndTheirProbabilities.Count} item(s): no item has a positive weight.");

        var draw = random.Range(0f, total);
        // A stable sort: items of equal weight keep the map's order, so a seed always gives the same pick.
        var sorted = itemsAndTheirProbabilities.OrderBy(static e => e.Value);
        var running = 0f;
        var heaviest = default(T)!;
        foreach (var (item, weight) in sorted)
        {
            running += weight;
            if (draw < running)
                return item;
            heaviest = item;
        }

        return heaviest;
    }
}
