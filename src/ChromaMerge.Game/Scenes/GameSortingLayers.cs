using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Scenes;

/// <summary>The game's sorting layers, back to front; the one place their order is decided.</summary>
public static class GameSortingLayers
{
    public const string Default = SortingLayers.DefaultLayer;
    public const string Board = "board";
    public const string Pieces = "pieces";

    /// <summary>A merging pair is drawn over every other block.</summary>
    public const string MergingPiece = "mergingPiece";

    public const string Ui = "ui";

    public static IReadOnlyList<string> Order { get; } = [Default, Board, Pieces, MergingPiece, Ui];

    public static void Define(SortingLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.Define([.. Order]);
        // The plate, the cells and the spawn plates change only when a board is laid out or a cell lights up.
        layers.MarkStatic(Board);
    }
}
