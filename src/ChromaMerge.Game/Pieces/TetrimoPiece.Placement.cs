using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces;

public sealed partial class TetrimoPiece
{
    public const string MarkedLine = "#### MARKED!";
    public const string NoCellsLine = "There is no pieces!";

    private GridPiece? _parentGridPiece;

    /// <summary>The cell found by the latest <see cref="SetNearestGridPiece"/>.</summary>
    public GridPiece? lastNearestGridPiece;

    /// <summary>True from the destruction call on (and from <c>DestroySelf</c>); such a block takes no part in tests.</summary>
    public bool isMarkedToDestroy;

    /// <summary>The cell the block sits in: written on placement, else the first cell on the block or its ancestors.</summary>
    public GridPiece? parentGridPiece
    {
        get => _parentGridPiece ??= GetComponentInParent<GridPiece>(includeInactive: true);
        set => _parentGridPiece = value;
    }

    /// <summary>
    /// Stores the board cell nearest to the block (three-dimensional distance; the earlier cell in the board's
    /// list wins a tie). Leaves the old value when the block is being destroyed or the board is empty.
    /// </summary>
    public void SetNearestGridPiece()
    {
        if (Grid.instance.Exists())
            Grid.instance.ReadCellLattice();
        SetNearestGridPieceOnLattice();
    }

    /// <summary>As <see cref="SetNearestGridPiece"/>, on the cell positions the board read last.</summary>
    internal void SetNearestGridPieceOnLattice()
    {
        if (isMarkedToDestroy)
        {
            World.Log.Warning(MarkedLine);
            return;
        }

        var grid = Grid.instance;
        var cells = grid.Exists() ? grid.gridPieces : null;
        if (cells is null || cells.Count == 0)
        {
            World.Log.Warning(NoCellsLine);
            return;
        }

        if (!cells[0].Exists())
            return;
        lastNearestGridPiece = cells[grid!.NearestCellIndex(Transform.Position)];
    }
}
