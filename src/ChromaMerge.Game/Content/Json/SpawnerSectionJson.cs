/*
 * Holds the spawner's settings and tables as read, before any check of lengths or ranges.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class SpawnerSectionJson
{
    public float? ScaleFactorOnSpawnPoint { get; init; }

    /// <summary>
    /// A whole point may be null here, but a null coordinate fails the typed read.
    /// </summary>
    public float[]?[]? SpawnPoints { get; init; }

    public float[]? PlateSize { get; init; }

    public string? PlateColor { get; init; }

    public ShapeDefinitionJson?[]? Shapes { get; init; }

    public ColorDefinitionJson?[]? Colors { get; init; }
}
