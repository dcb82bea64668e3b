using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Pieces;

/// <summary>One position of a shape's authoring grid.</summary>
public sealed class InspectorTetrimoPiece
{
    /// <summary>The block's colour when the shape uses its own colours.</summary>
    public Color color = Color.White;

    /// <summary>A block exists at this position.</summary>
    public bool enabled;

    /// <summary>Row of the position, 0 = top.</summary>
    public int row;

    /// <summary>Column of the position, 0 = left.</summary>
    public int column;
}
