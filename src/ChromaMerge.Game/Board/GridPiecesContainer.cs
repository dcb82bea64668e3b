using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Board;

/// <summary>The parent of every cell; shifted after layout so the board is centred where the scene put it.</summary>
public sealed class GridPiecesContainer : Component
{
    /// <summary>World position at creation: where the board's centre goes.</summary>
    public Vector3 originalPos;

    protected override void OnCreate() => originalPos = Transform.Position;

    /// <summary>Destroys every cell of the board's current list at the end of the frame.</summary>
    public void DestroyPieces()
    {
        var grid = Grid.instance;
        if (!grid.Exists())
            return;
        foreach (var piece in grid.gridPieces.ToArray())
        {
            if (piece.Exists())
                piece.DestroySelf();
        }
    }

    public void Reset()
    {
        DestroyPieces();
        Transform.Position = originalPos;
    }

    /// <summary>Mean local position of the board's cells; zero for a board without cells.</summary>
    public Vector3 GetCenterPosition()
    {
        var grid = Grid.instance;
        if (!grid.Exists() || grid.gridPieces.Count == 0)
            return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var piece in grid.gridPieces)
            sum += piece.Transform.LocalPosition;
        return sum / grid.gridPieces.Count;
    }

    public void MoveToCenter() => Transform.LocalPosition -= GetCenterPosition();
}
