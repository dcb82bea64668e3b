namespace ChromaMerge.Game.Pieces;

/// <summary>
/// The authoring grid of a shape. Only enabled entries become blocks; <see cref="rows"/> and
/// <see cref="columns"/> describe the grid and do not limit the entries' positions.
/// </summary>
public sealed class InspectorTetrimo
{
    public const char BlockMark = '#';

    public const char EmptyMark = '.';

    public int rows;

    public int columns;

    /// <summary>True: every block takes its entry's colour. False: colours are chosen at random.</summary>
    public bool useCustomPieceValues;

    public InspectorTetrimoPiece[] tetrimoPieces = [];

    /// <summary>Display state of the authoring tool; no effect on play.</summary>
    public bool foldout;

    public InspectorTetrimoPiece[] GetTetrimoPieces() => tetrimoPieces;

    /// <summary>
    /// A grid drawn as text, one string per row from the top: '#' is a block, '.' an empty position.
    /// </summary>
    /// <exception cref="ArgumentException">A row holds another character, or no position is a block.</exception>
    public static InspectorTetrimo FromRows(IReadOnlyList<string> rowsFromTop)
    {
        ArgumentNullException.ThrowIfNull(rowsFromTop);
        var pieces = new List<InspectorTetrimoPiece>();
        var width = 0;
        for (var r = 0; r < rowsFromTop.Count; r++)
        {
            var line = rowsFromTop[r] ?? throw new ArgumentException($"Row {r} is missing.", nameof(rowsFromTop));
            width = Math.Max(width, line.Length);
            for (var c = 0; c < line.Length; c++)
            {
                var enabled = line[c] switch
                {
                    BlockMark => true,
                    EmptyMark => false,
                    _ => throw new ArgumentException(
                        $"Row {r} has '{line[c]}' at column {c}; use '{BlockMark}' for a block and '{EmptyMark}' for a hole.",
                        nameof(rowsFromTop)),
                };
                pieces.Add(new InspectorTetrimoPiece { enabled = enabled, row = r, column = c });
            }
        }

        if (!pieces.Exists(static p => p.enabled))
            throw new ArgumentException($"A shape needs at least one '{BlockMark}'.", nameof(rowsFromTop));
        return new InspectorTetrimo { rows = rowsFromTop.Count, columns = width, tetrimoPieces = [.. pieces] };
    }
}
