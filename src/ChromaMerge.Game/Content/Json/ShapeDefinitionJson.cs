/*
 * Holds one shape entry as read; the row array and any row may be null.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class ShapeDefinitionJson
{
    public string? Name { get; init; }

    public float? SpawnProbability { get; init; }

    public string?[]? Cells { get; init; }
}
