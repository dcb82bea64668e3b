namespace ChromaMerge.Game.Tutorial;

/// <summary>
/// A mask over the board: one entry per cell in the board's cell-list order (row by row from the top).
/// </summary>
public sealed class InspectorGrid
{
    public const char OpenMark = '#';

    public const char ClosedMark = '.';

    public int rows;

    public int columns;

    public InspectorGridPiece[] gridPieces = [];

    /// <summary>
    /// A mask drawn as text, one string per board row from the top: '#' lets the step's shape onto the cell,
    /// '.' keeps it off. Every row has <paramref name="rowsFromTop"/>[0]'s length.
    /// </summary>
    /// <exception cref="ArgumentException">A row has another length or another character, or no cell is open.</exception>
    public static InspectorGrid FromRows(IReadOnlyList<string> rowsFromTop)
    {
        ArgumentNullException.ThrowIfNull(rowsFromTop);
        if (rowsFromTop.Count == 0)
            throw new ArgumentException("A mask needs at least one row.", nameof(rowsFromTop));
        var columns = rowsFromTop[0]?.Length ?? 0;
        var pieces = new InspectorGridPiece[rowsFromTop.Count * columns];
        var open = false;
        for (var r = 0; r < rowsFromTop.Count; r++)
        {
            var line = rowsFromTop[r] ?? throw new ArgumentException($"Row {r} is missing.", nameof(rowsFromTop));
            if (line.Length != columns)
                throw new ArgumentException($"Row {r} has {line.Length} cells; row 0 has {columns}.", nameof(rowsFromTop));
            for (var c = 0; c < columns; c++)
            {
                var enabled = line[c] switch
                {
                    OpenMark => true,
                    ClosedMark => false,
                    _ => throw new ArgumentException(
                        $"Row {r} has '{line[c]}' at column {c}; use '{OpenMark}' for an open cell and '{ClosedMark}' for a closed one.",
                        nameof(rowsFromTop)),
                };
                open |= enabled;
                pieces[r * columns + c] = new InspectorGridPiece { enabled = enabled };
            }
        }

        if (!open)
            throw new ArgumentException($"A mask needs at least one open cell '{OpenMark}'.", nameof(rowsFromTop));
        return new InspectorGrid { rows = rowsFromTop.Count, columns = columns, gridPieces = pieces };
    }
}
