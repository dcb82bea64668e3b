/*
 * Checks the spawner section: where waiting shapes stand, which cells they fill and which colours
 * they can take. It needs the validated board, because Cells refuses a shape whose blocks span
 * more rows or columns than the board has. Shapes and Colors stop at the first bad entry, then
 * test the list as a whole, since single entries may have weight 0 but the list must leave
 * something to choose. Cells also checks the tutorial's shapes.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    private const string SpawnerPath = "spawner";

    private static SpawnerSection Spawner(SpawnerSectionJson s, BoardSection board)
    {
        // The accepted range is above 0 up to and including 1; a value such as 1.2 passes Positive
        // and is stopped by the next test.
        var scale = Positive(s.ScaleFactorOnSpawnPoint, $"{SpawnerPath}.scaleFactorOnSpawnPoint");
        if (scale > 1f)
            throw new SceneDataException($"{SpawnerPath}.scaleFactorOnSpawnPoint", "must be at most 1 (a waiting shape is never larger than on the board)");
        return new SpawnerSection(
            ScaleFactorOnSpawnPoint: scale,
            SpawnPoints: SpawnPoints(s.SpawnPoints, $"{SpawnerPath}.spawnPoints"),
            PlateSize: PlateSize(s.PlateSize, $"{SpawnerPath}.plateSize"),
            PlateColor: Colour(s.PlateColor, $"{SpawnerPath}.plateColor"),
            Shapes: Shapes(s.Shapes, $"{SpawnerPath}.shapes", board),
            Colors: Colors(s.Colors, $"{SpawnerPath}.colors"));
    }

    /// <summary>
    /// The length is checked before the positions. The tutorial later takes the length of this list
    /// as the number of shapes it must define.
    /// </summary>
    private static Vector3[] SpawnPoints(float[]?[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        if (v.Length != TetrimoSpawner.ShapesPerSet)
            throw new SceneDataException(path, $"must list exactly {TetrimoSpawner.ShapesPerSet} positions, one per shape of a set");
        return [.. v.Select((p, i) => Position(p, $"{path}[{i}]"))];
    }

    private static Vector2 PlateSize(float[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        if (v.Length != 2)
            throw new SceneDataException(path, "must have 2 numbers [width, height]");
        for (var i = 0; i < 2; i++)
        {
            // Written as a negated comparison so that NaN fails as well; a test for v[i] <= 0
            // would let it through.
            if (!(v[i] > 0f))
                throw new SceneDataException($"{path}[{i}]", "must be greater than 0");
        }

        return new Vector2(v[0], v[1]);
    }

    private static ShapeDefinition[] Shapes(ShapeDefinitionJson?[]? value, string path, BoardSection board)
    {
        var v = value ?? throw Missing(path);
        if (v.Length == 0)
            throw new SceneDataException(path, "must list at least one shape");
        // Maps each name to the index that first used it, so a duplicate's error can point at both
        // entries. The comparison is ordinal, so names differing only in case are distinct.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var shapes = new ShapeDefinition[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var shape = Required(v[i], at);
            var name = Required(shape.Name, $"{at}.name");
            if (name.Length == 0)
                throw new SceneDataException($"{at}.name", "must not be empty");
            if (!names.TryAdd(name, i))
                throw new SceneDataException($"{at}.name", $"\"{name}\" is already the name of {path}[{names[name]}]");
            // A weight of 0 is valid for a single shape; the check after the loop asks for at
            // least one above 0.
            var weight = NotNegative(shape.SpawnProbability, $"{at}.spawnProbability");
            shapes[i] = new ShapeDefinition(name, weight, Cells(shape.Cells, $"{at}.cells", board));
        }

        if (!Array.Exists(shapes, static s => s.SpawnProbability > 0f))
            throw new SceneDataException(path, "no shape has a spawnProbability above 0, so no shape could ever be offered");
        return shapes;
    }

    /// <summary>The authoring grid as text rows: only '#' and '.', at least one block, and no larger than the board.</summary>
    private static string[] Cells(string?[]? value, string path, BoardSection board)
    {
        var v = value ?? throw Missing(path);
        if (v.Length == 0)
            throw new SceneDataException(path, "must list at least one row, such as [\"##\"]");
        if (v.Length > SpawnerSection.MaxShapeSide)
            throw new SceneDataException(path, $"must have at most {SpawnerSection.MaxShapeSide} rows");
        // Bounds of the block marks seen so far, starting at values that the first block replaces
        // on all four sides. For the rows "..#" and ".##" they end as top 0, bottom 1, left 1,
        // right 2, a shape 2 wide and 2 tall. If no block is found, bottom stays -1.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        var rows = new string[v.Length];
        for (var r = 0; r < v.Length; r++)
        {
            var row = Required(v[r], $"{path}[{r}]");
            // Holes count towards this limit. Rows may differ in length, and an empty row is
            // accepted.
            if (row.Length > SpawnerSection.MaxShapeSide)
                throw new SceneDataException($"{path}[{r}]", $"must have at most {SpawnerSection.MaxShapeSide} positions");
            for (var c = 0; c < row.Length; c++)
            {
                if (row[c] == InspectorTetrimo.BlockMark)
                {
                    (top, bottom) = (Math.Min(top, r), Math.Max(bottom, r));
                    (left, right) = (Math.Min(left, c), Math.Max(right, c));
                }
                else if (row[c] != InspectorTetrimo.EmptyMark)
                {
                    throw new SceneDataException($"{path}[{r}]",
                        $"has '{row[c]}' at position {c}; use '{InspectorTetrimo.BlockMark}' for a block and '{InspectorTetrimo.EmptyMark}' for a hole");
                }
            }

            rows[r] = row;
        }

        if (bottom < 0)
            throw new SceneDataException(path, $"enables no block; a shape needs at least one '{InspectorTetrimo.BlockMark}'");
        // Measures the area the blocks span, not the written grid, so empty margins do not count.
        // "..##.." is 2 wide and fits a board of 4 columns.
        if (bottom - top + 1 > board.Rows || right - left + 1 > board.Columns)
            throw new SceneDataException(path,
                $"is {right - left + 1} wide and {bottom - top + 1} tall, larger than the {board.Columns}x{board.Rows} board, so it could never be placed");
        // The rows are returned as written, with any empty margins still in place.
        return rows;
    }

    private static ColorDefinition[] Colors(ColorDefinitionJson?[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        if (v.Length == 0)
            throw new SceneDataException(path, "must list at least one colour");
        var colours = new ColorDefinition[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var at = $"{path}[{i}]";
            var entry = Required(v[i], at);
            // The colour is parsed before the duplicate test, which compares colour values and not
            // text, so two spellings that parse alike count as one.
            var colour = new ColorDefinition(
                Colour(entry.Color, $"{at}.color"),
                Int(entry.MinPlacementToSpawnOnFirstTwoGames, $"{at}.minPlacementToSpawnOnFirstTwoGames", 0, int.MaxValue),
                Int(entry.MinPlacementToSpawn, $"{at}.minPlacementToSpawn", 0, int.MaxValue),
                Int(entry.SpawnProbability, $"{at}.spawnProbability", 0, int.MaxValue));
            // Colours are the keys of the weighted choice, so two entries of one colour would merge silently.
            var twin = Array.FindIndex(colours, 0, i, c => Approx.Equal(c.Color, colour.Color));
            // Only the entries before i were searched, as the later slots are not filled yet; -1
            // means no match.
            if (twin >= 0)
                throw new SceneDataException($"{at}.color", $"{entry.Color} is already used by {path}[{twin}]");
            colours[i] = colour;
        }

        // Runs after the loop because one open colour anywhere in the list is enough.
        if (!Array.Exists(colours, static c => c.IsOpenFromFirstSet))
            throw new SceneDataException(path,
                "no colour with a spawnProbability above 0 has both thresholds at 0, so the first set of a match would have no colour");
        return colours;
    }
}
