/*
 * Checks the board's nearest-cell lookup against a brute-force scan of its cells. Probes yields
 * the points to try, ScanNearest gives the expected index for each, and both theories compare that
 * with NearestCellIndex. Each theory builds a headless game, steps it twice and calls
 * ReadCellLattice before asking; the second calls it again once something has moved.
 */
using System.Numerics;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Tests.Board;

/// <summary>The nearest cell from the board's lattice is the one a scan of every cell finds, ties included.</summary>
public sealed class NearestCellTests
{
    // What a scan of the board in list order finds: strictly nearer wins, so the earlier cell wins a tie.
    private static int ScanNearest(Grid grid, Vector3 p)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < grid.gridPieces.Count; i++)
        {
            // Squared lengths order the same way as lengths, so no square root is needed.
            var d = (grid.gridPieces[i].Transform.Position - p).LengthSquared();
            if (d < bestDistance)
                (best, bestDistance) = (i, d);
        }

        return best;
    }

    /// <summary>Points all over and around the board: random ones, every cell centre, and the midpoints and corners between cells.</summary>
    private static IEnumerable<Vector3> Probes(Grid grid, int seed)
    {
        var cells = grid.gridPieces.Select(c => c.Transform.Position).ToArray();
        // Three units are added on each side so that points beyond the outer cells are probed too.
        var min = cells.Aggregate(Vector3.Min) - new Vector3(3f);
        var max = cells.Aggregate(Vector3.Max) + new Vector3(3f);
        var random = new Random(seed);
        for (var i = 0; i < 2000; i++)
            yield return new Vector3(min.X + (float)random.NextDouble() * (max.X - min.X), min.Y + (float)random.NextDouble() * (max.Y - min.Y), cells[0].Z + (float)random.NextDouble() - 0.5f);
        var columns = grid.gridConfiguration.columns;
        for (var i = 0; i < cells.Length; i++)
        {
            yield return cells[i];
            // The last cell of a row has no right-hand neighbour: with 9 columns, i = 8 gives 8 +
            // 1 = 9 and is skipped.
            if (i % columns + 1 < columns)
                yield return (cells[i] + cells[i + 1]) / 2f;
            if (i + columns < cells.Length)
                yield return (cells[i] + cells[i + columns]) / 2f;
            // Halfway along the diagonal lies the corner shared by four cells, where all four can
            // tie.
            if (i % columns + 1 < columns && i + columns + 1 < cells.Length)
                yield return (cells[i] + cells[i + columns + 1]) / 2f;
        }

        // Squaring these offsets overflows to infinity, which is not below the scan's starting
        // infinity, so the scan answers 0 and the lattice must too.
        yield return new Vector3(float.MaxValue, float.MinValue, 0f);
    }

    [Theory]
    [InlineData(8, 8, 0f)]
    [InlineData(16, 16, 0.05f)]
    [InlineData(1, 7, 0f)]
    [InlineData(5, 1, 0.2f)]
    [InlineData(3, 9, 0.1f)]
    public void The_lattice_finds_the_cell_a_scan_finds(int rows, int columns, float gap)
    {
        using var game = new HeadlessGame(HeadlessGame.WithBoard(rows, columns, gap));
        game.Step(2);
        var grid = game.Grid;
        grid.ReadCellLattice();

        foreach (var p in Probes(grid, rows * 100 + columns))
            Assert.True(ScanNearest(grid, p) == grid.NearestCellIndex(p), $"{p}: scan {ScanNearest(grid, p)}, lattice {grid.NearestCellIndex(p)}");
    }

    [Theory]
    [InlineData("board moved")]
    [InlineData("one cell off the lattice")]
    public void A_moved_board_or_a_cell_off_the_lattice_is_seen_at_the_next_read(string change)
    {
        using var game = new HeadlessGame();
        game.Step(2);
        var grid = game.Grid;
        // This first read takes in the old positions, so the second one has to replace them.
        grid.ReadCellLattice();
        if (change == "board moved")
            grid.gridPieces[0].Transform.Parent!.Position += new Vector3(0.37f, -1.1f, 0f);
        else
            grid.gridPieces[9].Transform.Position += new Vector3(0.3f, 0.2f, 0f);
        grid.ReadCellLattice();

        foreach (var p in Probes(grid, 5))
            Assert.True(ScanNearest(grid, p) == grid.NearestCellIndex(p), $"{p}: scan {ScanNearest(grid, p)}, lattice {grid.NearestCellIndex(p)}");
    }
}
