using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Board;

/// <summary>
/// The board: <see cref="rows"/> × <see cref="columns"/> cells copied from <see cref="gridPiece"/>, known as
/// one row-major list and as row and column sets, all children of <see cref="gridPiecesContainer"/>.
/// </summary>
public sealed partial class Grid : Component
{
    public static Grid? instance
    {
        get => WorldInstance<Grid>.Current;
        set => WorldInstance<Grid>.Current = value;
    }

    public GridConfiguration gridConfiguration = new();

    /// <summary>One set per row, index = row index (0 = top).</summary>
    public GridPiecesSet[] rows = [];

    /// <summary>One set per column, index = column index (0 = left).</summary>
    public GridPiecesSet[] columns = [];

    /// <summary>All cells, row by row from the top: index = row × columns + column.</summary>
    public List<GridPiece> gridPieces = [];

    /// <summary>Gap between neighbouring cells, in world units.</summary>
    public float distanceBetweenGroundPieces;

    /// <summary>The cell template copied for every cell.</summary>
    public Template gridPiece = null!;

    public int minInterlockedPiecesToTriggerMerge;

    public GridPiecesContainer gridPiecesContainer = null!;

    protected override void OnCreate()
    {
        instance = this;
        gridPiecesContainer = GetComponentInChildren<GridPiecesContainer>(includeInactive: true)
            ?? throw new InvalidOperationException($"Board '{Name}' needs a GridPiecesContainer on itself or a child.");
    }

    protected override void OnDestroy()
    {
        WorldInstance<Grid>.Release(this);
    }

    /// <summary>Lays out a new board of empty cells; the old cells go at the end of the frame.</summary>
    public void GenerateGrid()
    {
        if (gridPiece is null)
            throw new InvalidOperationException($"Board '{Name}' has no cell template.");
        // Each copy is measured at once, which needs its creation call to have run.
        if (World.IsBuilding)
            throw new InvalidOperationException("The board cannot be laid out while a scene or template is being built.");
        gridPiecesContainer.Reset();
        var rowCount = gridConfiguration.rows;
        var columnCount = gridConfiguration.columns;
        rows = new GridPiecesSet[rowCount];
        for (var r = 0; r < rowCount; r++)
            rows[r] = new GridPiecesSet(columnCount, GridPiecesSet.Type.row, this);
        columns = new GridPiecesSet[columnCount];
        for (var c = 0; c < columnCount; c++)
            columns[c] = new GridPiecesSet(rowCount, GridPiecesSet.Type.column, this);
        gridPieces = new List<GridPiece>(rowCount * columnCount);
        for (var r = 0; r < rowCount; r++)
            GenerateRow(r);
        gridPiecesContainer.MoveToCenter();
    }

    /// <summary>Lays out row <paramref name="rowsIndex"/>: row 0 is the top row, rows go down, columns go right.</summary>
    public void GenerateRow(int rowsIndex)
    {
        var gap = distanceBetweenGroundPieces;
        for (var c = 0; c < gridConfiguration.columns; c++)
        {
            var obj = World.Instantiate(gridPiece);
            var cell = obj.GetComponent<GridPiece>();
            if (cell is null)
            {
                World.Destroy(obj);
                throw new InvalidOperationException($"Cell template '{gridPiece.Name}' has no GridPiece.");
            }

            obj.Transform.SetParent(gridPiecesContainer.Transform, worldPositionStays: true);
            obj.Transform.LocalScale = gridConfiguration.gridPieceScale;
            var z = obj.Transform.Position.Z;
            var w = cell.GetWidth();
            var h = cell.GetHeight();
            obj.Transform.Position = new((w + gap) * c, -(h + gap) * rowsIndex, z);
            obj.Name = $" piece_row_{rowsIndex} piece_col_{c}";
            rows[rowsIndex].gridPieces[c] = cell;
            columns[c].gridPieces[rowsIndex] = cell;
            cell.indexInRow = c;
            cell.indexInColumn = rowsIndex;
            gridPieces.Add(cell);
        }
    }

    /// <summary>Shows the highlight on each given cell.</summary>
    public void HighlightGridPieces(IEnumerable<GridPiece> gridPiecesToEnlight)
    {
        ArgumentNullException.ThrowIfNull(gridPiecesToEnlight);
        foreach (var piece in gridPiecesToEnlight)
            piece.Highlight(true);
    }

    public void TurnOffHighlightedGridPieces()
    {
        foreach (var piece in gridPieces)
            piece.Highlight(false);
    }
}
