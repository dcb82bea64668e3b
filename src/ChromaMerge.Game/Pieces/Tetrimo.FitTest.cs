using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

public sealed partial class Tetrimo
{
    public const string SkipPieceLine = "Skip piece";

    /// <summary>How far, in world units, a block may lie from its nearest cell and still be dropped there.</summary>
    public const float MaxDistanceToNearestCell = 0.8f;

    // Reused by every release test: the fit test runs one per cell and must not allocate.
    private readonly List<GridPiece?> _nearestCells = new(4);

    /// <summary>
    /// The release test: every block within <see cref="MaxDistanceToNearestCell"/> of its nearest cell, all
    /// those cells free (and allowed by the move's rules: the lesson's step names its cells), and no two blocks on the
    /// same cell. Updates every block's nearest cell.
    /// </summary>
    public bool CanBeReleasedOverGrid()
    {
        if (Grid.instance.Exists())
            Grid.instance.ReadCellLattice();
        return ReleaseTestOnLattice();
    }

    /// <summary>The release test on the cell positions the board read last: for many tries while no cell moves.</summary>
    internal bool ReleaseTestOnLattice()
    {
        var close = true;
        _nearestCells.Clear();
        foreach (var piece in tetrimoPieces)
        {
            if (!piece.Exists())
            {
                World.Log.Warning(SkipPieceLine);
                continue;
            }

            piece.SetNearestGridPieceOnLattice();
            var cell = piece.lastNearestGridPiece;
            _nearestCells.Add(cell);
            if (!cell.Exists() || (piece.Transform.Position - cell.Transform.Position).Length() > MaxDistanceToNearestCell)
                close = false;
        }

        var result = close;
        // The lesson lets only its step's cells take the shape.
        var rules = MoveRules.Of(World);
        foreach (var cell in _nearestCells)
        {
            if (cell is null || cell.IsFilled() || !rules.MayFill(cell))
            {
                result = false;
                break;
            }
        }

        return result && !TetrimoPiecesShareSameNearestPiece();
    }

    /// <summary>True when two different blocks have the same nearest cell.</summary>
    public bool TetrimoPiecesShareSameNearestPiece()
    {
        for (var i = 0; i < tetrimoPieces.Length; i++)
        {
            var cell = tetrimoPieces[i].Exists() ? tetrimoPieces[i].lastNearestGridPiece : null;
            if (cell is null)
                continue;
            for (var j = i + 1; j < tetrimoPieces.Length; j++)
            {
                if (tetrimoPieces[j].Exists() && ReferenceEquals(tetrimoPieces[j].lastNearestGridPiece, cell))
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The fit test: puts the shape at full size with block 0 over each cell in turn and asks the release
    /// test. Leaves the shape where and as large as it was; the blocks keep the nearest cells of the last try.
    /// </summary>
    public bool CanFitInGrid()
    {
        if (isMarkedToDestroy)
            return false;
        var grid = Grid.instance;
        if (!grid.Exists() || tetrimoPieces.Length == 0 || !tetrimoPieces[0].Exists())
            return false;
        var position = Transform.Position;
        var scale = Transform.LocalScale;
        var anchor = tetrimoPieces[0].Transform;
        var result = false;
        // No cell moves within this call, so their positions are read once, in list order.
        var cells = grid.ReadCellLattice();
        for (var i = 0; i < cells.Length; i++)
        {
            Transform.LocalScale = originalScale;
            var p = cells[i];
            Transform.Position = p;
            var block = anchor.Position;
            p.X += p.X - block.X;
            p.Y += p.Y - block.Y;
            Transform.Position = p;
            if (ReleaseTestOnLattice())
            {
                result = true;
                break;
            }
        }

        Transform.Position = position;
        Transform.LocalScale = scale;
        return result;
    }
}
