using System.Numerics;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// Refuses a saved game whose values could not have come from play: negative or absurd counts, colours
/// outside 0..1, blocks of no size or far off the board, a filled spawn point without blocks, an empty slot
/// in a list of records. A record field left empty counts as its zero record, as it is written. What depends
/// on the scene (how many cells, which cell scale) is checked separately, just before restoring.
/// </summary>
internal static class GameDataValidator
{
    public const int MaxBoardSide = PlayLimits.MaxBoardSide;
    public const int MaxCellRecords = PlayLimits.MaxCells;
    public const int MaxSpawnPointRecords = 16;
    public const int MaxBlocksPerShape = 64;

    public const float MaxCoordinate = PlayLimits.MaxCoordinate;

    /// <summary>Sprite sorting orders are 16-bit, as in the engines the art tools come from.</summary>
    public const int MaxSortingOrder = short.MaxValue;

    /// <exception cref="SavedGameException">The first problem found, naming the field.</exception>
    public static void Check(GameData? data)
    {
        if (data is null)
            throw new SavedGameException("The saved game is JSON null, not a game.");
        CheckGrid(data.gridData);
        CheckSpawner(data.tetrimoSpawnerData);
        CheckMatch(data.matchControllerData?.currentMatch);
        if (data.scoreHandlerData is { } score)
            AtLeastZero(score.score, new SavePath("scoreHandlerData"), "score");
    }

    private static void CheckGrid(GridData? grid)
    {
        if (grid is null)
            return;
        if (grid.gridConfiguration is { } configuration)
        {
            var at = new SavePath("gridData.gridConfiguration");
            InRange(configuration.rows, 0, MaxBoardSide, at, "rows");
            InRange(configuration.columns, 0, MaxBoardSide, at, "columns");
            Near(configuration.gridPieceScale, at, "gridPieceScale");
        }

        var cells = grid.gridPiecesData ?? [];
        Count(cells.Length, 0, MaxCellRecords, new SavePath("gridData.gridPiecesData"));
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = cells[i] ?? throw Problem(new SavePath("gridData.gridPiecesData[{0}]", i), "", "is null, not a cell record");
            if (cell.isFilled)
                CheckBlock(cell.placedTetrimoPiece, new SavePath("gridData.gridPiecesData[{0}].placedTetrimoPiece", i));
        }
    }

    private static void CheckSpawner(TetrimoSpawnerData? spawner)
    {
        if (spawner is null)
            return;
        AtLeastZero(spawner.spawns, new SavePath("tetrimoSpawnerData"), "spawns");
        var points = spawner.tetrimoSpawnPoints ?? [];
        Count(points.Length, 0, MaxSpawnPointRecords, new SavePath("tetrimoSpawnerData.tetrimoSpawnPoints"));
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i] ?? throw Problem(new SavePath("tetrimoSpawnerData.tetrimoSpawnPoints[{0}]", i), "", "is null, not a spawn point record");
            if (!point.isFilled)
                continue;
            var at = new SavePath("tetrimoSpawnerData.tetrimoSpawnPoints[{0}].assiendTetrimo", i);
            var blocks = point.assiendTetrimo?.tetrimoPieces ?? [];
            Count(blocks.Length, 1, MaxBlocksPerShape, new SavePath("tetrimoSpawnerData.tetrimoSpawnPoints[{0}].assiendTetrimo.tetrimoPieces", i));
            Near(point.assiendTetrimo?.position ?? Vector3.Zero, at, "position");
            for (var b = 0; b < blocks.Length; b++)
            {
                var block = new SavePath("tetrimoSpawnerData.tetrimoSpawnPoints[{0}].assiendTetrimo.tetrimoPieces[{1}]", i, b);
                CheckBlock(blocks[b] ?? throw Problem(block, "", "is null, not a block record"), block);
            }
        }
    }

    private static void CheckMatch(MatchData? match)
    {
        if (match is null)
            return;
        var at = new SavePath("matchControllerData.currentMatch");
        AtLeastZero(match.id, at, "id");
        AtLeastZero(match.elapsedSecondsSinceStart, at, "elapsedSecondsSinceStart");
        AtLeastZero(match.movesCount, at, "movesCount");
        AtLeastZero(match.mergesCount, at, "mergesCount");
        AtLeastZero(match.largestMerge, at, "largestMerge");
        InRange(match.bombsCount, 0, Match.StartingBombsCount, at, "bombsCount");
    }

    private static void CheckBlock(TetrimoPieceData? block, SavePath at)
    {
        // A filled place without a block record holds a zero block: no size, so no block at all.
        var b = block ?? new TetrimoPieceData();
        Near(b.localPosition, at, "localPosition");
        Near(b.localScale, at, "localScale");
        if (PlayLimits.ScaleProblem(b.localScale) is { } fault)
            throw Problem(at, "localScale", $"is {b.localScale}; its {"xyz"[fault.Axis]} {fault.Problem}");
        var c = b.color;
        if (!(Unit(c.R) && Unit(c.G) && Unit(c.B) && Unit(c.A)))
            throw Problem(at, "color", $"is {c}; colour channels lie between 0 and 1");
        InRange(b.sortingOrder, -MaxSortingOrder, MaxSortingOrder, at, "sortingOrder");
    }

    private static bool Unit(float v) => v is >= 0f and <= 1f;

    // Finite is already enforced by the reader; trees built in code are checked here too.
    private static void Near(Vector3 v, SavePath at, string field)
    {
        if (!PlayLimits.IsNear(v))
            throw Problem(at, field, $"is {v}, not a finite value within {MaxCoordinate} of the origin");
    }

    private static void AtLeastZero(int value, SavePath at, string field)
    {
        if (value < 0)
            throw Problem(at, field, $"is {value}; it counts, so it cannot be negative");
    }

    private static void InRange(int value, int min, int max, SavePath at, string field)
    {
        if (value < min || value > max)
            throw Problem(at, field, $"is {value}, outside {min}..{max}");
    }

    private static void Count(int count, int min, int max, SavePath at)
    {
        if (count < min || count > max)
            throw Problem(at, "", $"holds {count} record(s), outside {min}..{max}");
    }

    private static SavedGameException Problem(SavePath at, string field, string problem) =>
        new($"The saved game's {at.Field(field)} {problem}.");
}
