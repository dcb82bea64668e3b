using System.Numerics;

namespace ChromaMerge.Game.Pieces;

/// <summary>The saved form of a shape: its blocks in block order and its world position.</summary>
public sealed class TetrimoData
{
    public TetrimoPieceData[] tetrimoPieces = [];

    public Vector3 position;
}
