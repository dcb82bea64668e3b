namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Where rectangles go in a texture of fixed width that grows downwards: the skyline of what is placed so far
/// (the lowest free row of every column, as runs of equal height), and each new rectangle at the lowest spot
/// it fits, leftmost on a tie. Nothing placed ever moves, so a texture made again with more rectangles keeps
/// the texels of the earlier ones; a narrow rectangle fills the room beside a wide one instead of starting a
/// row of its own.
/// </summary>
internal sealed class TexelSkyline
{
    private readonly List<Run> _runs;

    /// <param name="width">The texture's width in texels; at least 1.</param>
    public TexelSkyline(int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        Width = width;
        _runs = [new Run(0, width, 0)];
    }

    private TexelSkyline(int width, List<Run> runs)
    {
        Width = width;
        _runs = runs;
    }

    public int Width { get; }

    /// <summary>The lowest row below everything placed (the texture's height so far).</summary>
    public int Height { get; private set; }

    /// <summary>
    /// This skyline, as wide as <paramref name="width"/> (at least its own width): the new columns are empty, but for
    /// the first <paramref name="gap"/> of them, which keep what stands at the old right edge that far apart.
    /// </summary>
    public TexelSkyline WidenedTo(int width, int gap)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        List<Run> runs = [.. _runs];
        if (width > Width)
        {
            var edge = Math.Min(gap, width - Width);
            if (edge > 0)
                runs.Add(new Run(Width, edge, _runs[^1].Top));
            if (width - Width > edge)
                runs.Add(new Run(Width + edge, width - Width - edge, 0));
        }

        return new TexelSkyline(Math.Max(width, Width), runs) { Height = Height };
    }

    /// <summary>
    /// Places a <paramref name="width"/> × <paramref name="height"/> rectangle with <paramref name="gap"/> free
    /// texels to its right and below it (not past the texture's right edge) and returns its top left.
    /// </summary>
    public (int X, int Y) Place(int width, int height, int gap)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, Width);
        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        int bestX = 0, bestY = int.MaxValue;
        foreach (var start in _runs)
        {
            if (start.X + width > Width)
                break;
            // The gap to the right counts too, so a rectangle never lands that close left of an earlier one.
            var y = TopOver(start.X, Math.Min(width + gap, Width - start.X));
            if (y < bestY)
                (bestX, bestY) = (start.X, y);
        }

        Raise(bestX, Math.Min(Width, bestX + width + gap), bestY + height + gap);
        Height = Math.Max(Height, bestY + height);
        return (bestX, bestY);
    }

    // The highest run top over columns [x, x + width).
    private int TopOver(int x, int width)
    {
        var top = 0;
        foreach (var run in _runs)
        {
            if (run.X >= x + width)
                break;
            if (run.X + run.Width > x)
                top = Math.Max(top, run.Top);
        }

        return top;
    }

    // Columns [from, to) now start at row top; runs partly covered keep their uncovered part. The runs cover
    // [0, Width) in order, so the new run goes where the first covered one was.
    private void Raise(int from, int to, int top)
    {
        var runs = new List<Run>(_runs.Count + 2);
        var added = false;
        foreach (var run in _runs)
        {
            var end = run.X + run.Width;
            if (end <= from || run.X >= to)
            {
                runs.Add(run);
                continue;
            }

            if (run.X < from)
                runs.Add(run with { Width = from - run.X });
            if (!added)
            {
                runs.Add(new Run(from, to - from, top));
                added = true;
            }

            if (end > to)
                runs.Add(new Run(to, end - to, run.Top));
        }

        _runs.Clear();
        // Neighbours of one height become one run, so the candidates stay few.
        foreach (var run in runs)
        {
            if (_runs.Count > 0 && _runs[^1].Top == run.Top && _runs[^1].X + _runs[^1].Width == run.X)
                _runs[^1] = _runs[^1] with { Width = _runs[^1].Width + run.Width };
            else
                _runs.Add(run);
        }
    }

    private readonly record struct Run(int X, int Width, int Top);
}
