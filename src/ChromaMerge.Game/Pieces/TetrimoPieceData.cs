using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Pieces;

/// <summary>The saved form of a block; positions and scales are relative to its parent (the shape or its cell).</summary>
public sealed class TetrimoPieceData
{
    public Vector3 localPosition;

    public Vector3 localScale;

    public Color color;

    public int sortingOrder;
}
