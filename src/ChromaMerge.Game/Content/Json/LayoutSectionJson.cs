/*
 * Holds the raw board container coordinates until validation demands exactly three numbers.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class LayoutSectionJson
{
    public float[]? BoardContainerPosition { get; init; }
}
