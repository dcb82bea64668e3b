/*
 * Holds one block colour as read; null keeps an absent threshold apart from 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class ColorDefinitionJson
{
    public string? Color { get; init; }

    public int? MinPlacementToSpawnOnFirstTwoGames { get; init; }

    public int? MinPlacementToSpawn { get; init; }

    public int? SpawnProbability { get; init; }
}
