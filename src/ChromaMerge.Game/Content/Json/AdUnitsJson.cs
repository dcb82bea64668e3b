/*
 * Pairs a default unit with custom ones; either may be null.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class AdUnitsJson<T> where T : class
{
    public T? Default { get; init; }

    public T[]? Custom { get; init; }
}
