/*
 * Checks how the spawner section of the scene file is validated, and what the shipped section
 * contains. The refusal tests take the shipped JSON, spoil one value or one field across a list,
 * and compare the whole message of the SceneDataException that SceneDataLoader.Parse throws.
 * Because the rest of the file stays valid, the reported problem can only come from the edit. The
 * remaining tests load the shipped file unchanged and examine its shape weights, colours and spawn
 * points, or the configurations built from it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Tests.Content;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Pieces;

public sealed class SpawnerSceneDataTests
{
    /// <summary>
    /// Passed in place of a value to delete the setting at that path. It has to be a constant
    /// because attribute arguments accept nothing else.
    /// </summary>
    private const string Remove = ShippedSceneFile.Remove;

    private static readonly string ShippedPath = ShippedSceneFile.ShippedPath;

    /// <summary>
    /// The value is JSON text, not a plain string, so a text setting needs its own quotes, as in
    /// "\"soft\"", while 0 or [] is written bare.
    /// </summary>
    private static string Edited(string path, string value) => ShippedSceneFile.EditedAt(path, value);

    private static string ShapeAt(int index) => $"spawner.shapes[{index}]";

    /// <summary>
    /// The reported path can be deeper than the edited one: replacing spawnPoints[2] with [0, "x",
    /// 0] is reported at spawnPoints[2][1]. Duplicates are reported on the later entry and name the
    /// earlier one. Colours are compared regardless of letter case, yet the message repeats the
    /// text as it was written. The duplicate cases depend on the first shipped shape being named
    /// "single" and the first shipped colour being #FF4F7B.
    /// </summary>
    [Theory]
    [InlineData("spawner", Remove, "spawner: is required")]
    [InlineData("spawner.scaleFactorOnSpawnPoint", "0", "spawner.scaleFactorOnSpawnPoint: must be greater than 0")]
    [InlineData("spawner.scaleFactorOnSpawnPoint", "1.5", "spawner.scaleFactorOnSpawnPoint: must be at most 1 (a waiting shape is never larger than on the board)")]
    [InlineData("spawner.spawnPoints", "[[0, 0, 0], [1, 0, 0]]", "spawner.spawnPoints: must list exactly 3 positions, one per shape of a set")]
    [InlineData("spawner.spawnPoints[1]", "[0, 0]", "spawner.spawnPoints[1]: must have 3 numbers [x, y, z]")]
    [InlineData("spawner.spawnPoints[1]", "[20000, 0, 0]", "spawner.spawnPoints[1]: must lie within 1000 of the origin on every axis")]
    [InlineData("spawner.spawnPoints[2]", "[0, \"x\", 0]", "spawner.spawnPoints[2][1]: must be a number")]
    [InlineData("spawner.plateSize", "[2, 0]", "spawner.plateSize[1]: must be greater than 0")]
    [InlineData("spawner.plateColor", "\"soft\"", "spawner.plateColor: must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("spawner.shapes", "[]", "spawner.shapes: must list at least one shape")]
    [InlineData("spawner.shapes", "{}", "spawner.shapes: must be a list [ ... ]")]
    [InlineData("spawner.shapes[0]", "null", "spawner.shapes[0]: is required")]
    [InlineData("spawner.shapes[0].name", "\"\"", "spawner.shapes[0].name: must not be empty")]
    [InlineData("spawner.shapes[1].name", "\"single\"", "spawner.shapes[1].name: \"single\" is already the name of spawner.shapes[0]")]
    [InlineData("spawner.shapes[0].spawnProbability", "-1", "spawner.shapes[0].spawnProbability: must be 0 or more")]
    [InlineData("spawner.shapes[0].cells", "[]", "spawner.shapes[0].cells: must list at least one row, such as [\"##\"]")]
    [InlineData("spawner.shapes[0].cells", "[\"..\", \"..\"]", "spawner.shapes[0].cells: enables no block; a shape needs at least one '#'")]
    [InlineData("spawner.shapes[0].cells", "[\"#x\"]", "spawner.shapes[0].cells[0]: has 'x' at position 1; use '#' for a block and '.' for a hole")]
    [InlineData("spawner.shapes[0].cells", "[\"#\", 5]", "spawner.shapes[0].cells[1]: must be text in quotes")]
    [InlineData("spawner.shapes[0].cells", "[\"#########\"]", "spawner.shapes[0].cells[0]: must have at most 8 positions")]
    [InlineData("spawner.shapes[0].colour", "\"#FFFFFF\"", "spawner.shapes[0].colour: is not a known setting (check its spelling and section)")]
    [InlineData("spawner.colors", "[]", "spawner.colors: must list at least one colour")]
    [InlineData("spawner.colors[1].color", "\"#FF4F7B\"", "spawner.colors[1].color: #FF4F7B is already used by spawner.colors[0]")]
    [InlineData("spawner.colors[1].color", "\"#ff4f7b\"", "spawner.colors[1].color: #ff4f7b is already used by spawner.colors[0]")]
    [InlineData("spawner.colors[0].spawnProbability", "1.5", "spawner.colors[0].spawnProbability: must be a whole number")]
    [InlineData("spawner.colors[0].minPlacementToSpawn", "-1", "spawner.colors[0].minPlacementToSpawn: must be at least 0")]
    [InlineData("spawner.colors[2].minPlacementToSpawnOnFirstTwoGames", Remove, "spawner.colors[2].minPlacementToSpawnOnFirstTwoGames: is required")]
    public void A_bad_spawner_value_is_reported_by_its_path(string path, string value, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(path, value)));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_table_without_a_shape_of_positive_weight_is_refused()
    {
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        // A weight of 0 is legal for a single shape, so the whole list has to be zeroed before the
        // rule on the table as a whole applies.
        foreach (var shape in json["spawner"]!["shapes"]!.AsArray())
            shape!["spawnProbability"] = 0;

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(json.ToJsonString()));

        Assert.Equal("spawner.shapes: no shape has a spawnProbability above 0, so no shape could ever be offered", error.Message);
    }

    [Theory]
    [InlineData("spawnProbability", 0)]
    [InlineData("minPlacementToSpawnOnFirstTwoGames", 1)]
    [InlineData("minPlacementToSpawn", 1)]
    public void A_table_without_a_colour_open_from_the_first_set_is_refused(string field, int value)
    {
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        foreach (var colour in json["spawner"]!["colors"]!.AsArray())
        {
            // Only colours with both thresholds at 0 need changing, as the others are already
            // closed for the first set. Any one of the three edits is enough: thresholds 0 and 0
            // becoming 1 and 0 shuts a colour out just as a weight of 0 does.
            if (colour!["minPlacementToSpawn"]!.GetValue<int>() == 0 && colour["minPlacementToSpawnOnFirstTwoGames"]!.GetValue<int>() == 0)
                colour[field] = value;
        }

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(json.ToJsonString()));

        Assert.Equal("spawner.colors: no colour with a spawnProbability above 0 has both thresholds at 0, so the first set of a match would have no colour",
            error.Message);
    }

    [Fact]
    public void A_shape_larger_than_the_board_is_refused_because_it_could_never_be_placed()
    {
        // Three columns still hold the shapes before index 9, so the first one refused is four
        // wide and one tall. Turned upright it would fit the 8 rows, which shows that shapes are
        // measured as drawn and not rotated.
        var json = Edited("board.columns", "3");
        json = JsonNode.Parse(json)!.ToJsonString();

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(json));

        Assert.Equal("spawner.shapes[9].cells: is 4 wide and 1 tall, larger than the 3x8 board, so it could never be placed", error.Message);
    }

    [Fact]
    public void The_shipped_table_is_varied_and_favours_small_shapes()
    {
        var spawner = SceneDataLoader.Load(ShippedPath).Spawner;
        var configurations = spawner.CreateConfigurations();
        // Size means enabled cells, because a configuration also lists the holes of its rows.
        static int Blocks(TetrimoConfiguration c) => c.tetrimoConfiguration.tetrimoPieces.Count(p => p.enabled);
        float Weight(Func<int, bool> size) => configurations.Where(c => size(Blocks(c))).Sum(c => c.spawnProbability);

        // The factor also decides the plate check at the end: 4 * 0.975 * 0.55 = 2.145, which the
        // plate's width must exceed.
        Assert.Equal(0.55f, spawner.ScaleFactorOnSpawnPoint);
        // Also guards the lookups by size further down, which would throw if one of the four sizes
        // were missing.
        Assert.Equal([1, 2, 3, 4], configurations.Select(Blocks).Distinct().Order());
        // Counted by orientation: 2 lines, 4 each of L, J and T, 2 each of S and Z, and 1 square
        // make 19.
        Assert.True(configurations.Count(c => Blocks(c) == 4) >= 19, "lines, L, J, T, S, Z and the square in their orientations");
        // Compares weight per shape rather than total weight, dividing by 3 on the small side and
        // by the counted shapes on the other. Otherwise the many four-block shapes could outweigh
        // the small ones by number alone.
        Assert.True(Weight(n => n <= 2) / 3f > Weight(n => n == 4) / configurations.Count(c => Blocks(c) == 4),
            "a small shape is more likely than a large one");
        // Averages the weight within each size and requires it to fall strictly from one block to
        // four, so equal averages fail too.
        var perShape = configurations.GroupBy(Blocks).ToDictionary(g => g.Key, g => g.Average(c => c.spawnProbability));
        Assert.True(perShape[1] > perShape[2] && perShape[2] > perShape[3] && perShape[3] > perShape[4], string.Join(", ", perShape));
        Assert.True(spawner.Colors.Count >= 5);
        Assert.Equal(3, spawner.Colors.Count(c => c.IsOpenFromFirstSet));
        // Colours open from the first set have both thresholds at 0 and could not meet the strict
        // comparison, so they are left out.
        Assert.All(spawner.Colors.Where(c => !c.IsOpenFromFirstSet),
            c => Assert.True(c.MinPlacementToSpawnOnFirstTwoGames < c.MinPlacementToSpawn, $"{c.Color.ToHex()} opens earlier in a first game"));
        Assert.All(spawner.SpawnPoints, p => Assert.True(p.Y < -3f, $"spawn point {p} lies below the board"));
        // The longest shape waits inside its plate.
        Assert.True(4f * 0.975f * spawner.ScaleFactorOnSpawnPoint < spawner.PlateSize.X);
    }

    [Fact]
    public void Every_scene_gets_its_own_definition_objects_since_the_choice_is_keyed_by_identity()
    {
        var spawner = SceneDataLoader.Load(ShippedPath).Spawner;

        var first = spawner.CreateConfigurations();
        var second = spawner.CreateConfigurations();

        // Two calls must not share objects, or choices recorded for one scene's definitions would
        // also apply to another's.
        Assert.All(first.Zip(second), p => Assert.NotSame(p.First, p.Second));
        // Within one array the entries must differ as well, since two equal entries would fall on
        // the same key.
        Assert.Equal(first.Length, first.Distinct().Count());
    }
}
