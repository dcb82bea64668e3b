using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tutorial;

/// <summary>One placement of the interactive tutorial: the one shape that may be picked, and the cells it may go on.</summary>
public sealed class TetrimoDragStep
{
    /// <summary>The spawn point whose shape is the only one the player may pick in this step.</summary>
    public TetrimoSpawnPoint? clickableTetrimoSpawnPoint;

    public InspectorGrid clickableGridPieces = new();

    /// <summary>Set when the step's shape has been released on allowed cells.</summary>
    public bool hasBeenCorrectlyDragged;

    /// <summary>For each enabled mask entry, the board's cell of the same index; entries past the board are left out.</summary>
    public HashSet<GridPiece> GetFillableGridPieces()
    {
        var cells = new HashSet<GridPiece>();
        var grid = Grid.instance;
        if (!grid.Exists())
            return cells;
        var mask = clickableGridPieces.gridPieces;
        var count = Math.Min(mask.Length, grid.gridPieces.Count);
        for (var i = 0; i < count; i++)
        {
            if (mask[i] is { enabled: true })
                cells.Add(grid.gridPieces[i]);
        }

        return cells;
    }

    /// <summary>Starts, on <paramref name="caller"/>, a routine that ends once <see cref="hasBeenCorrectlyDragged"/> is true.</summary>
    public Routine WaitForTetrimoCorrectlyDragged(Component caller)
    {
        ArgumentNullException.ThrowIfNull(caller);
        return caller.StartRoutine(DOWaitForTetrimoCorrectlyDragged());
    }

    private IEnumerator<Wait> DOWaitForTetrimoCorrectlyDragged()
    {
        yield return Wait.Until(() => hasBeenCorrectlyDragged);
    }
}
