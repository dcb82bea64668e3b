namespace ChromaMerge.Game.Pieces;

/// <summary>Colours grouped under a name; the spawner does not use it (its own colour table serves).</summary>
public sealed class TetrimoColorConfig
{
    public string configName = "";

    public TetrimoColor[] colorsToUse = [];
}
