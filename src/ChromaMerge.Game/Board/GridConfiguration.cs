using System.Numerics;

namespace ChromaMerge.Game.Board;

/// <summary>Board size and cell scale, set by the scene and saved with the board.</summary>
public sealed class GridConfiguration
{
    public string name = "";

    public int rows;

    public int columns;

    /// <summary>Local scale of every cell, and of every block made for the shapes.</summary>
    public Vector3 gridPieceScale = Vector3.One;
}
