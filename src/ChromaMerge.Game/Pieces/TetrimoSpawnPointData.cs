namespace ChromaMerge.Game.Pieces;

/// <summary>The saved form of a spawn point; an empty one holds a zero shape record and <see cref="isFilled"/> false.</summary>
public sealed class TetrimoSpawnPointData
{
    /// <summary>The waiting shape (the name is part of the save format).</summary>
    public TetrimoData assiendTetrimo = new();

    public bool isFilled;
}
