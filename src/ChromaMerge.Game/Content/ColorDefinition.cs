using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Content;

/// <summary>A block colour, its weight, and how many sets a match must have offered before it appears.</summary>
/// <param name="MinPlacementToSpawnOnFirstTwoGames">The threshold while the device has started fewer than three matches.</param>
/// <param name="MinPlacementToSpawn">The threshold from then on.</param>
public sealed record ColorDefinition(Color Color, int MinPlacementToSpawnOnFirstTwoGames, int MinPlacementToSpawn, int SpawnProbability)
{
    /// <summary>True when the colour can come up in the very first set of any match.</summary>
    public bool IsOpenFromFirstSet => SpawnProbability > 0 && MinPlacementToSpawnOnFirstTwoGames == 0 && MinPlacementToSpawn == 0;

    public TetrimoColor ToTetrimoColor() => new()
    {
        color = Color,
        minPlacementToSpawnOnFirstTwoGames = MinPlacementToSpawnOnFirstTwoGames,
        minPlacementToSpawn = MinPlacementToSpawn,
        spawnProbability = SpawnProbability,
    };
}
