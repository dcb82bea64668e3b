using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// Whether a saved game fits the scene it is about to be restored into: the same number of rows and columns, a
/// record for every cell and spawn point, and the same cell scale. Checked before anything changes, so a save made for another board leaves
/// the board as it was instead of half restored.
/// </summary>
internal static class SceneFit
{
    /// <exception cref="SavedGameException">The save does not fit this scene.</exception>
    public static void Check(GameData data, Grid grid, TetrimoSpawner spawner, ILog log)
    {
        // Cells are kept row by row: a save of another width would come back shifted one cell per row. A save
        // without a size (a zero record) is left to the count below.
        var (rows, columns) = (data.gridData?.gridConfiguration?.rows ?? 0, data.gridData?.gridConfiguration?.columns ?? 0);
        var board = grid.gridConfiguration;
        if ((rows, columns) != (0, 0) && (rows, columns) != (board.rows, board.columns))
            throw new SavedGameException($"The saved board is {rows} × {columns} cells; this board is {board.rows} × {board.columns}.");
        var cells = data.gridData?.gridPiecesData?.Length ?? 0;
        if (cells < grid.gridPieces.Count)
            throw new SavedGameException($"The saved board has {cells} cell record(s); this board has {grid.gridPieces.Count} cells.");
        var points = data.tetrimoSpawnerData?.tetrimoSpawnPoints?.Length ?? 0;
        if (points < spawner.tetrimoSpawnPoints.Length)
            throw new SavedGameException($"The saved game has {points} spawn point record(s); the scene has {spawner.tetrimoSpawnPoints.Length}.");
        var scale = data.gridData?.gridConfiguration?.gridPieceScale ?? Vector3.Zero;
        if (!Approx.Equal(scale, grid.gridConfiguration.gridPieceScale))
        {
            log.Error(Grid.ConfigurationMismatchLine);
            throw new SavedGameException(Grid.ConfigurationMismatchLine);
        }
    }
}
