namespace ChromaMerge.Game.Pieces;

/// <summary>
/// A shape definition with its weight. Compared by identity: it is the key of the weighted choice, so every
/// definition in a list must be its own object.
/// </summary>
public sealed class TetrimoConfiguration
{
    public string name = "";

    public InspectorTetrimo tetrimoConfiguration = new();

    /// <summary>Weight of this shape when the spawner chooses shapes.</summary>
    public float spawnProbability;

    public override string ToString() => name;
}
