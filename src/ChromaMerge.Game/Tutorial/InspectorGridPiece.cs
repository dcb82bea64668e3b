namespace ChromaMerge.Game.Tutorial;

/// <summary>One cell of a tutorial step's mask.</summary>
public sealed class InspectorGridPiece
{
    /// <summary>The step's shape may be dropped on this cell.</summary>
    public bool enabled;
}
