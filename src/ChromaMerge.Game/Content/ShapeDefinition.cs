using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Content;

/// <summary>A shape the spawner may offer: its weight and its authoring grid, one text row per grid row from the top ('#' block, '.' hole).</summary>
public sealed record ShapeDefinition(string Name, float SpawnProbability, IReadOnlyList<string> Cells)
{
    /// <summary>A fresh definition object: the spawner keys its weighted choice by identity, so each scene gets its own.</summary>
    public TetrimoConfiguration ToConfiguration() => new()
    {
        name = Name,
        spawnProbability = SpawnProbability,
        tetrimoConfiguration = InspectorTetrimo.FromRows(Cells),
    };
}
