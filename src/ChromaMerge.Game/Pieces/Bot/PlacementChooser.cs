using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>
/// Picks the demo player's next drop among every one the release test allows, trying block 0 of each
/// offered shape on each cell as the fit test does. A drop scores <see cref="SameColourWeight"/> for each
/// side a block shares with a same-colour block, <see cref="SupportWeight"/> for each side against a block
/// or the board's edge (packing keeps the open space in one piece), <see cref="MergeWeight"/> for each block
/// of a group it makes large enough to merge away, and loses <see cref="HoleWeight"/> for each free neighbour
/// it would wall in. Ties go to the earlier shape, then the earlier cell.
/// </summary>
public static class PlacementChooser
{
    public const float SameColourWeight = 4f;
    public const float SupportWeight = 1f;
    public const float HoleWeight = 6f;
    public const float MergeWeight = 12f;

    private const int Sides = 4;

    /// <summary>The best drop for the offered shapes, or null when none fits. Every shape is left exactly as it was.</summary>
    public static Placement? ChooseBest(IReadOnlyList<Tetrimo?> offered)
    {
        ArgumentNullException.ThrowIfNull(offered);
        var grid = Grid.instance;
        if (!grid.Exists())
            return null;
        Placement? best = null;
        var search = new Search(grid);
        for (var s = 0; s < offered.Count; s++)
        {
            var shape = offered[s];
            if (!shape.Exists() || !shape.Object.ActiveInHierarchy || shape.isMarkedToDestroy
                || shape.tetrimoPieces.Length == 0 || !shape.tetrimoPieces[0].Exists())
                continue;
            var position = shape.Transform.Position;
            var scale = shape.Transform.LocalScale;
            try
            {
                var cells = grid.gridPieces;
                var offsets = CellOffsets(grid, shape);
                // No cell moves during the search: one read of their positions serves every try.
                grid.ReadCellLattice();
                for (var i = 0; i < cells.Count; i++)
                {
                    // The release test has the last word; this only skips drops it would surely refuse.
                    if (!AllFree(grid, cells[i], offsets))
                        continue;
                    var at = PutAnchorOver(shape, cells[i]);
                    if (!shape.ReleaseTestOnLattice())
                        continue;
                    var score = Score(shape, search);
                    if (best is null || score > best.Value.Score)
                        best = new Placement(shape, cells[i], at, score);
                }
            }
            finally
            {
                shape.Transform.Position = position;
                shape.Transform.LocalScale = scale;
            }
        }

        return best;
    }

    // Each block's place relative to block 0 in whole cells, at full size: the cell its release test would find.
    private static (int Row, int Column)[] CellOffsets(Grid grid, Tetrimo shape)
    {
        var offsets = new (int Row, int Column)[shape.tetrimoPieces.Length];
        if (grid.gridPieces.Count == 0)
            return offsets;
        PutAnchorOver(shape, grid.gridPieces[0]);
        var origin = grid.gridPieces[0].Transform.Position;
        var columnPitch = grid.rows[0].gridPieces.Length > 1 ? grid.rows[0].gridPieces[1].Transform.Position.X - origin.X : 1f;
        var rowPitch = grid.columns[0].gridPieces.Length > 1 ? origin.Y - grid.columns[0].gridPieces[1].Transform.Position.Y : 1f;
        var anchor = shape.tetrimoPieces[0].Transform.Position;
        for (var k = 0; k < offsets.Length; k++)
        {
            var piece = shape.tetrimoPieces[k];
            if (!piece.Exists())
                continue;
            var d = piece.Transform.Position - anchor;
            offsets[k] = ((int)MathF.Round(-d.Y / rowPitch), (int)MathF.Round(d.X / columnPitch));
        }

        return offsets;
    }

    private static bool AllFree(Grid grid, GridPiece anchor, (int Row, int Column)[] offsets)
    {
        foreach (var (row, column) in offsets)
        {
            int r = anchor.indexInColumn + row, c = anchor.indexInRow + column;
            if ((uint)r >= (uint)grid.rows.Length || (uint)c >= (uint)grid.columns.Length || grid.rows[r].gridPieces[c].IsFilled())
                return false;
        }

        return true;
    }

    /// <summary>Puts the shape at full size with block 0 over the cell, as the fit test does; returns the shape's position.</summary>
    public static Vector3 PutAnchorOver(Tetrimo shape, GridPiece cell)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(cell);
        shape.Transform.LocalScale = shape.originalScale;
        var p = cell.Transform.Position;
        shape.Transform.Position = p;
        var block = shape.tetrimoPieces[0].Transform.Position;
        p.X += p.X - block.X;
        p.Y += p.Y - block.Y;
        shape.Transform.Position = p;
        return p;
    }

    /// <summary>The score of the drop the shape's blocks found in the latest release test.</summary>
    public static float Score(Tetrimo shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var grid = Grid.instance;
        return grid.Exists() ? Score(shape, new Search(grid)) : 0f;
    }

    private static float Score(Tetrimo shape, Search search)
    {
        var grid = search.Grid;
        var same = 0;
        var support = 0;
        var holes = 0;
        foreach (var piece in shape.tetrimoPieces)
        {
            var cell = piece.lastNearestGridPiece;
            if (!cell.Exists())
                continue;
            for (var side = 0; side < Sides; side++)
            {
                var next = Next(grid, cell, side);
                if (next is null)
                {
                    support++;
                }
                else if (IsTarget(shape, next))
                {
                    // A side inside the shape says nothing about the board.
                }
                else if (next.IsFilled())
                {
                    support++;
                    if (Approx.Equal(next.placedTetrimoPiece!.color, piece.color))
                        same++;
                }
                else if (IsWalledIn(grid, shape, next))
                {
                    holes++;
                }
            }
        }

        return SameColourWeight * same + SupportWeight * support + MergeWeight * MergedBlocks(shape, search) - HoleWeight * holes;
    }

    /// <summary>Blocks in the groups that the drop would make large enough to merge, its own blocks included.</summary>
    private static int MergedBlocks(Tetrimo shape, Search search)
    {
        var grid = search.Grid;
        var seen = search.Seen;
        var queue = search.Queue;
        seen.Clear();
        queue.Clear();
        var merged = 0;
        foreach (var piece in shape.tetrimoPieces)
        {
            var start = piece.Exists() ? piece.lastNearestGridPiece : null;
            if (start is null || !start.Exists() || !seen.Add(start))
                continue;
            var size = 0;
            queue.Enqueue(start);
            while (queue.TryDequeue(out var cell))
            {
                size++;
                for (var side = 0; side < Sides; side++)
                {
                    var next = Next(grid, cell, side);
                    if (next is not null && ColourAfterDrop(shape, next) is { } colour && Approx.Equal(colour, piece.color) && seen.Add(next))
                        queue.Enqueue(next);
                }
            }

            if (size >= grid.minInterlockedPiecesToTriggerMerge)
                merged += size;
        }

        return merged;
    }

    private static Color? ColourAfterDrop(Tetrimo shape, GridPiece cell)
    {
        foreach (var piece in shape.tetrimoPieces)
        {
            if (piece.Exists() && ReferenceEquals(piece.lastNearestGridPiece, cell))
                return piece.color;
        }

        return cell.IsFilled() ? cell.placedTetrimoPiece!.color : null;
    }

    // A free cell with no free neighbour once the shape's cells are taken.
    private static bool IsWalledIn(Grid grid, Tetrimo shape, GridPiece free)
    {
        for (var side = 0; side < Sides; side++)
        {
            var next = Next(grid, free, side);
            if (next is not null && !next.IsFilled() && !IsTarget(shape, next))
                return false;
        }

        return true;
    }

    private static bool IsTarget(Tetrimo shape, GridPiece cell)
    {
        foreach (var piece in shape.tetrimoPieces)
        {
            if (ReferenceEquals(piece.lastNearestGridPiece, cell))
                return true;
        }

        return false;
    }

    // The cell's neighbour up, down, left or right (sides 0 to 3), as GridPiece.GetAdiacentGridPieceByDirection finds
    // it, without matching a direction vector for each of the search's many looks.
    private static GridPiece? Next(Grid grid, GridPiece cell, int side)
    {
        int r = cell.indexInColumn, c = cell.indexInRow;
        return side switch
        {
            0 => At(grid.columns, c, r - 1),
            1 => At(grid.columns, c, r + 1),
            2 => At(grid.rows, r, c - 1),
            _ => At(grid.rows, r, c + 1),
        };
    }

    private static GridPiece? At(GridPiecesSet[] sets, int set, int index)
    {
        if ((uint)set >= (uint)sets.Length)
            return null;
        var pieces = sets[set].gridPieces;
        return (uint)index < (uint)pieces.Length ? pieces[index] : null;
    }

    // What one search reuses for every drop it scores: the board, and the group fill's sets.
    private sealed class Search(Grid grid)
    {
        public Grid Grid { get; } = grid;

        public HashSet<GridPiece> Seen { get; } = [];

        public Queue<GridPiece> Queue { get; } = new();
    }
}
