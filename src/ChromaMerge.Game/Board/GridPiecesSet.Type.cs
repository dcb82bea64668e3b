/*
 * Marks a cell set as row or column, as passed by Grid.GenerateGrid.
 */
namespace ChromaMerge.Game.Board;

public sealed partial class GridPiecesSet
{
    public enum Type
    {
        column = 0,
        row = 1,
    }
}
