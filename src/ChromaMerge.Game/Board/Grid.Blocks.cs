using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Board;

public sealed partial class Grid
{
    public const string ConfigurationMismatchLine = "Saved grid configuration is different from fetched configuration";

    /// <summary>True when no offered shape fits anywhere on the board, also when nothing is offered.</summary>
    public bool IsGameOver()
    {
        var spawner = TetrimoSpawner.instance;
        if (!spawner.Exists())
            return true;
        foreach (var shape in spawner.spawnedTetrimos)
        {
            if (shape.Exists() && shape.CanFitInGrid())
                return false;
        }

        return true;
    }

    /// <summary>Empties every cell; their blocks are destroyed at once.</summary>
    public void ClearGrid()
    {
        foreach (var piece in gridPieces)
            piece.SetFace(null);
    }

    public bool IsClear()
    {
        foreach (var piece in gridPieces)
        {
            if (piece.IsFilled())
                return false;
        }

        return true;
    }

    public GridData Serialize()
    {
        var cells = new GridPieceData[gridPieces.Count];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = gridPieces[i].Serialize();
        return new GridData { gridPiecesData = cells, gridConfiguration = gridConfiguration };
    }

    /// <summary>
    /// Empties the board, puts the saved blocks back and links same-colour neighbours, then checks the saved
    /// cell scale; a mismatch is an error after the blocks are restored.
    /// </summary>
    /// <exception cref="InvalidDataException">Fewer cell records than cells, or a different cell scale.</exception>
    public void Deserialize(GridData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ClearGrid();
        var records = data.gridPiecesData ?? [];
        if (records.Length < gridPieces.Count)
            throw new InvalidDataException($"The saved board has {records.Length} cell record(s); the board has {gridPieces.Count} cells.");
        for (var i = 0; i < gridPieces.Count; i++)
            gridPieces[i].Deserialize(records[i] ?? throw new InvalidDataException($"Cell record {i} is empty."));
        // Same-colour neighbours are drawn linked before play resumes.
        var interlocker = new TetrimoInterlocker();
        foreach (var cell in gridPieces)
        {
            if (cell.placedTetrimoPiece.Exists())
                interlocker.InterlockTetrimoPieceWithAdiacentPieceOfTheSameColor(cell.placedTetrimoPiece);
        }

        var saved = data.gridConfiguration ?? new GridConfiguration();
        if (!Approx.Equal(saved.gridPieceScale, gridConfiguration.gridPieceScale))
        {
            World.Log.Error(ConfigurationMismatchLine);
            throw new InvalidDataException(ConfigurationMismatchLine);
        }
    }
}
