using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Pieces;

/// <summary>A block colour with its weight and the number of sets a match must have offered before it appears.</summary>
public sealed class TetrimoColor
{
    public Color color = Color.White;

    /// <summary>Threshold used while the device has started fewer than three matches.</summary>
    public int minPlacementToSpawnOnFirstTwoGames;

    /// <summary>Threshold used from the device's third started match on.</summary>
    public int minPlacementToSpawn;

    /// <summary>Weight in the random choice (used as a float).</summary>
    public int spawnProbability;

    public override string ToString() => color.ToHex();
}
