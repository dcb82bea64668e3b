using System.Numerics;

namespace ChromaMerge.Game.Board;

public sealed partial class Grid
{
    // The cells stand on a lattice: row r, column c at origin + (c × step.X, r × step.Y), all at one depth. The
    // nearest cell of a point then comes from arithmetic and a look at its neighbours, not from a scan of the
    // board, so the fit test costs the same per cell on any board size.
    private Vector3[] _latticePositions = [];
    private Vector2 _latticeStep;
    private bool _latticeRegular;
    private int _latticeColumns;

    /// <summary>
    /// The index in <see cref="gridPieces"/> of the cell nearest to <paramref name="position"/> (three-dimensional
    /// distance; the earlier cell in the list wins a tie), among the positions of the latest
    /// <see cref="ReadCellLattice"/>; -1 without cells.
    /// </summary>
    internal int NearestCellIndex(Vector3 position)
    {
        var cells = LatticeNow();
        if (cells.Length == 0)
            return -1;
        if (!_latticeRegular)
            return Math.Max(0, Scan(cells, position, 0, cells.Length, -1, float.PositiveInfinity));
        var columns = _latticeColumns;
        var rows = cells.Length / columns;
        var origin = cells[0];
        var c = Nearest((position.X - origin.X) / _latticeStep.X, columns);
        var r = Nearest((position.Y - origin.Y) / _latticeStep.Y, rows);
        // The rounded lattice point is the nearest; its neighbours are looked at too, in list order, so a tie
        // and the rounding of the cells' own positions are settled exactly as a scan would settle them.
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var rr = Math.Max(0, r - 1); rr <= Math.Min(rows - 1, r + 1); rr++)
        {
            var from = rr * columns + Math.Max(0, c - 1);
            var to = rr * columns + Math.Min(columns - 1, c + 1) + 1;
            var found = Scan(cells, position, from, to, -1, bestDistance);
            if (found >= 0)
                (best, bestDistance) = (found, (cells[found] - position).LengthSquared());
        }

        // So far away that no distance is finite: as a scan, the first cell.
        return float.IsPositiveInfinity(bestDistance) ? 0 : best;
    }

    private static int Nearest(float index, int count) =>
        count <= 1 || float.IsNaN(index) ? 0 : (int)Math.Clamp(MathF.Round(index), 0f, count - 1);

    private static int Scan(Vector3[] cells, Vector3 position, int from, int to, int best, float bestDistance)
    {
        for (var i = from; i < to; i++)
        {
            var distance = (cells[i] - position).LengthSquared();
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// Reads the cells' positions again and checks whether they stand on a lattice. Every public entry into a
    /// nearest-cell search calls it; the fit test and the demo player's search call it once for all their tries,
    /// during which no cell moves.
    /// </summary>
    internal Vector3[] ReadCellLattice()
    {
        var count = gridPieces.Count;
        if (_latticePositions.Length != count)
            _latticePositions = new Vector3[count];
        for (var i = 0; i < count; i++)
            _latticePositions[i] = gridPieces[i].Transform.Position;
        _latticeColumns = Math.Max(1, gridConfiguration.columns);
        _latticeRegular = count > 0 && count % _latticeColumns == 0 && CheckLattice();
        return _latticePositions;
    }

    // The positions of the latest read; read now if the board has changed size since.
    private Vector3[] LatticeNow() => _latticePositions.Length == gridPieces.Count ? _latticePositions : ReadCellLattice();

    private bool CheckLattice()
    {
        var cells = _latticePositions;
        var columns = _latticeColumns;
        var rows = cells.Length / columns;
        var origin = cells[0];
        var stepX = columns > 1 ? cells[1].X - origin.X : 1f;
        var stepY = rows > 1 ? cells[columns].Y - origin.Y : 1f;
        if (stepX == 0f || stepY == 0f || !float.IsFinite(stepX) || !float.IsFinite(stepY))
            return false;
        _latticeStep = new Vector2(stepX, stepY);
        // Within a hundredth of a step: float noise from the container's transform, never a misplaced cell.
        var tolerance = 0.01f * MathF.Min(MathF.Abs(stepX), MathF.Abs(stepY));
        for (var i = 0; i < cells.Length; i++)
        {
            var expected = new Vector3(origin.X + i % columns * stepX, origin.Y + i / columns * stepY, origin.Z);
            if (MathF.Abs(cells[i].X - expected.X) > tolerance || MathF.Abs(cells[i].Y - expected.Y) > tolerance || cells[i].Z != origin.Z)
                return false;
        }

        return true;
    }
}
