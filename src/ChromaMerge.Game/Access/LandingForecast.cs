using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Access;

/// <summary>A group that a drop would merge: its cells, new blocks included, and the points it scores.</summary>
public sealed record MergeForecast(IReadOnlyList<GridPiece> Cells)
{
    /// <summary>A merge scores one point per block.</summary>
    public int Points => Cells.Count;
}

/// <summary>
/// What dropping the held shape where it is now would do, worked out from the board as it stands and the shape's
/// release test, with no block moved: the cells it takes, the links it makes (pairs of side neighbours of one
/// colour, a new block in each), and the groups that merge with their points.
/// </summary>
public sealed class LandingForecast
{
    private LandingForecast(GridPiece[] cells, (GridPiece A, GridPiece B)[] links, MergeForecast[] merges)
    {
        Cells = cells;
        Links = links;
        Merges = merges;
    }

    /// <summary>The cells the blocks land on, in block order.</summary>
    public IReadOnlyList<GridPiece> Cells { get; }

    public IReadOnlyList<(GridPiece A, GridPiece B)> Links { get; }

    /// <summary>The groups that merge, in the order of their first new block, as the merge scores them.</summary>
    public IReadOnlyList<MergeForecast> Merges { get; }

    public int Points => Merges.Sum(m => m.Points);

    /// <summary>The forecast for <paramref name="shape"/> where it is, or null when the drop would be refused there.</summary>
    public static LandingForecast? Of(Tetrimo shape, int minToMerge)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (!shape.CanBeReleasedOverGrid())
            return null;
        var landing = new Dictionary<GridPiece, Color>();
        var cells = new List<GridPiece>(shape.tetrimoPieces.Length);
        foreach (var piece in shape.tetrimoPieces)
        {
            if (!piece.Exists() || piece.lastNearestGridPiece is not { } cell)
                continue;
            landing[cell] = piece.color;
            cells.Add(cell);
        }

        Color? ColourAt(GridPiece cell) =>
            landing.TryGetValue(cell, out var c) ? c : cell.placedTetrimoPiece.Exists() ? cell.placedTetrimoPiece!.color : null;

        var links = new List<(GridPiece, GridPiece)>();
        var linked = new HashSet<(GridPiece, GridPiece)>();
        foreach (var cell in cells)
        {
            foreach (var direction in BoardDirections.All)
            {
                if (cell.GetAdiacentGridPieceByDirection(direction) is not { } next || ColourAt(next) is not { } other
                    || !Approx.Equal(other, landing[cell]))
                    continue;
                if (!linked.Contains((next, cell)) && linked.Add((cell, next)))
                    links.Add((cell, next));
            }
        }

        var merges = new List<MergeForecast>();
        var seen = new HashSet<GridPiece>();
        foreach (var cell in cells)
        {
            if (seen.Contains(cell))
                continue;
            var group = Flood(cell, ColourAt);
            seen.UnionWith(group);
            if (group.Count >= minToMerge)
                merges.Add(new MergeForecast(group));
        }

        return new LandingForecast([.. cells], [.. links], [.. merges]);
    }

    // Same-colour side neighbours from the seed, as the board's own groups are found.
    private static List<GridPiece> Flood(GridPiece seed, Func<GridPiece, Color?> colourAt)
    {
        var colour = colourAt(seed)!.Value;
        var result = new List<GridPiece>();
        var queued = new HashSet<GridPiece> { seed };
        var queue = new Queue<GridPiece>();
        queue.Enqueue(seed);
        while (queue.TryDequeue(out var cell))
        {
            result.Add(cell);
            foreach (var direction in BoardDirections.All)
            {
                if (cell.GetAdiacentGridPieceByDirection(direction) is { } next && colourAt(next) is { } c && Approx.Equal(c, colour)
                    && queued.Add(next))
                    queue.Enqueue(next);
            }
        }

        return result;
    }
}
