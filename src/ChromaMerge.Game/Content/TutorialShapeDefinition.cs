using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Content;

/// <summary>A shape of the lesson: its authoring grid as text rows ('#' block, '.' hole) and one colour per block in reading order.</summary>
public sealed record TutorialShapeDefinition(IReadOnlyList<string> Cells, IReadOnlyList<Color> Colors)
{
    /// <summary>A fresh definition whose blocks carry their own colours.</summary>
    public TetrimoConfiguration ToConfiguration(string name)
    {
        var grid = InspectorTetrimo.FromRows(Cells);
        grid.useCustomPieceValues = true;
        var next = 0;
        foreach (var entry in grid.tetrimoPieces)
        {
            if (entry.enabled)
                entry.color = Colors[next++];
        }

        return new TetrimoConfiguration { name = name, tetrimoConfiguration = grid };
    }
}
