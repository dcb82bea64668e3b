/*
 * Checks the JSON text of a save: which keys each record holds and in what order, how empty or
 * missing parts are written and read, and that numbers and snapshots survive a round trip. Some
 * tests launch a game over a temporary folder, change it with SaveKit.PlaySomeGame and look at the
 * text it saves. The others need no game: they pass hand-built GameData or JSON text straight to
 * GameSerializer. Many expected numbers, such as six filled cells or a used middle spawn point,
 * come from PlaySomeGame and must change with it.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.Tests.Saving;

public sealed class SaveDocumentTests
{
    /// <summary>The keys of every record, in the order the document must hold them.</summary>
    private static readonly Dictionary<string, string[]> Keys = new()
    {
        ["GameData"] = ["gridData", "tetrimoSpawnerData", "matchControllerData", "scoreHandlerData"],
        ["GridData"] = ["gridPiecesData", "gridConfiguration"],
        ["GridConfiguration"] = ["name", "rows", "columns", "gridPieceScale"],
        ["GridPieceData"] = ["placedTetrimoPiece", "isFilled"],
        ["TetrimoPieceData"] = ["localPosition", "localScale", "color", "sortingOrder"],
        ["TetrimoSpawnerData"] = ["tetrimoSpawnPoints", "spawns"],
        ["TetrimoSpawnPointData"] = ["assiendTetrimo", "isFilled"],
        ["TetrimoData"] = ["tetrimoPieces", "position"],
        ["MatchControllerData"] = ["currentMatch"],
        ["MatchData"] = ["oneMoreChanceUsed", "id", "elapsedSecondsSinceStart", "movesCount", "bombsCount", "mergesCount", "largestMerge"],
        ["ScoreHandlerData"] = ["score", "highScoreScoredInThisSession"],
        ["Vector3"] = ["x", "y", "z"],
        ["Color"] = ["r", "g", "b", "a"],
    };

    /// <summary>
    /// EnumerateObject yields properties in document order, so comparing this array with an entry
    /// of Keys fails on a moved, missing or extra key alike. It throws when the element is not an
    /// object, so a record written as null fails the test too.
    /// </summary>
    private static string[] Names(JsonElement record) => [.. record.EnumerateObject().Select(p => p.Name)];

    /// <summary>
    /// Returns the text of the save file and its parsed root. Both outlive the game and its folder,
    /// which are disposed on return, the game first because it was declared last.
    /// </summary>
    private static string SavedGame(out JsonElement root)
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);
        // The file is read straight afterwards, so the save must be on disk by the time this call
        // returns.
        GameSerializer.SaveCurrentStateToFile();
        var text = File.ReadAllText(game.SavePath);
        // Clone detaches the element from its JsonDocument, so callers can use it without keeping
        // the document.
        root = JsonDocument.Parse(text).RootElement.Clone();
        return text;
    }

    [Fact]
    public void Every_record_of_a_played_game_is_written_with_its_keys_in_field_order()
    {
        SavedGame(out var root);

        Assert.Equal(Keys["GameData"], Names(root));
        var grid = root.GetProperty("gridData");
        Assert.Equal(Keys["GridData"], Names(grid));
        var configuration = grid.GetProperty("gridConfiguration");
        Assert.Equal(Keys["GridConfiguration"], Names(configuration));
        Assert.Equal(Keys["Vector3"], Names(configuration.GetProperty("gridPieceScale")));
        // The loop covers empty cells as well as filled ones, so a cell without a block must still
        // carry a full block record with its vectors and colour.
        foreach (var cell in grid.GetProperty("gridPiecesData").EnumerateArray())
        {
            Assert.Equal(Keys["GridPieceData"], Names(cell));
            var block = cell.GetProperty("placedTetrimoPiece");
            Assert.Equal(Keys["TetrimoPieceData"], Names(block));
            Assert.Equal(Keys["Vector3"], Names(block.GetProperty("localPosition")));
            Assert.Equal(Keys["Vector3"], Names(block.GetProperty("localScale")));
            Assert.Equal(Keys["Color"], Names(block.GetProperty("color")));
        }

        var spawner = root.GetProperty("tetrimoSpawnerData");
        Assert.Equal(Keys["TetrimoSpawnerData"], Names(spawner));
        foreach (var point in spawner.GetProperty("tetrimoSpawnPoints").EnumerateArray())
        {
            Assert.Equal(Keys["TetrimoSpawnPointData"], Names(point));
            var shape = point.GetProperty("assiendTetrimo");
            Assert.Equal(Keys["TetrimoData"], Names(shape));
            Assert.Equal(Keys["Vector3"], Names(shape.GetProperty("position")));
            // The used spawn point has an empty array here, so the loop body runs only for the
            // shapes still on offer.
            foreach (var block in shape.GetProperty("tetrimoPieces").EnumerateArray())
                Assert.Equal(Keys["TetrimoPieceData"], Names(block));
        }

        var controller = root.GetProperty("matchControllerData");
        Assert.Equal(Keys["MatchControllerData"], Names(controller));
        Assert.Equal(Keys["MatchData"], Names(controller.GetProperty("currentMatch")));
        Assert.Equal(Keys["ScoreHandlerData"], Names(root.GetProperty("scoreHandlerData")));
    }

    [Fact]
    public void The_file_is_compact_utf8_without_a_byte_order_mark()
    {
        // The parsed tree is written out again without indentation and compared with the file, so
        // a single stray space or line break in the save shows up. Numbers are copied as they
        // stand in the text, so their format is not what this comparison tests.
        var text = SavedGame(out var root);

        using var compact = new MemoryStream();
        // The inner using disposes the writer, which flushes it. Without that the stream could
        // still lack text when it is read below.
        using (var writer = new Utf8JsonWriter(compact, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            root.WriteTo(writer);
        Assert.Equal(Encoding.UTF8.GetString(compact.ToArray()), text);
        Assert.False(text.StartsWith('\uFEFF'));
    }

    [Fact]
    public void An_eight_by_eight_board_gives_64_cells_and_an_empty_cell_or_used_spawn_point_a_zero_record()
    {
        SavedGame(out var root);

        var cells = root.GetProperty("gridData").GetProperty("gridPiecesData");
        Assert.Equal(64, cells.GetArrayLength());
        // PlaySomeGame places six blocks, at (0,0), (0,1), (1,1), (3,4), (3,5) and (7,7). With row
        // * 8 + column these are cells 0, 1, 9, 28, 29 and 63.
        Assert.Equal(6, cells.EnumerateArray().Count(c => c.GetProperty("isFilled").GetBoolean()));
        const string zeroBlock = """{"localPosition":{"x":0,"y":0,"z":0},"localScale":{"x":0,"y":0,"z":0},"color":{"r":0,"g":0,"b":0,"a":0},"sortingOrder":0}""";
        // Cell 2 is row 0, column 2, the first one PlaySomeGame leaves without a block.
        var empty = cells[2];
        Assert.False(empty.GetProperty("isFilled").GetBoolean());
        Assert.Equal(zeroBlock, empty.GetProperty("placedTetrimoPiece").GetRawText());

        var points = root.GetProperty("tetrimoSpawnerData").GetProperty("tetrimoSpawnPoints");
        Assert.Equal(3, points.GetArrayLength());
        // PlaySomeGame destroys the shape at index 1, so only the middle point is unfilled.
        Assert.Equal([true, false, true], points.EnumerateArray().Select(p => p.GetProperty("isFilled").GetBoolean()));
        Assert.Equal("""{"tetrimoPieces":[],"position":{"x":0,"y":0,"z":0}}""", points[1].GetProperty("assiendTetrimo").GetRawText());
    }

    [Fact]
    public void Floats_read_back_as_the_same_32_bit_values()
    {
        // Values whose shortest text is long, tiny or at the edges, then a sweep across the bit patterns.
        List<float> values = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -float.MaxValue, 16777216f, 16777218f, 1e-38f, 0.55f * 0.55f];
        // Starts at the smallest normal float and stops before 0x7F800000, the pattern of
        // infinity, since infinity and NaN have no JSON number. The step gives 128 values, which
        // with the ten above makes 138 blocks.
        for (var bits = 0x00800000L; bits < 0x7F800000L; bits += 0x00FEDCBAL)
            values.Add(BitConverter.Int32BitsToSingle((int)bits));
        // Each value is tried three ways: as it is, negated, and divided by 7 to reach other
        // digits. For float.Epsilon the division rounds to zero.
        var blocks = values.Select(v => new TetrimoPieceData
        {
            localPosition = new Vector3(v, -v, v / 7f),
            localScale = new Vector3(1f),
            color = new Color(0.5f, 0.5f, 0.5f, 1f),
        }).ToArray();
        // The point is marked unfilled yet carries blocks, and they must still come back: the
        // shape is written and read whatever isFilled says.
        var data = new GameData
        {
            tetrimoSpawnerData = new TetrimoSpawnerData
            {
                tetrimoSpawnPoints = [new TetrimoSpawnPointData { isFilled = false, assiendTetrimo = new TetrimoData { tetrimoPieces = blocks } }],
            },
        };

        var back = GameSerializer.DeserializeGameState(GameSerializer.SerializeGameData(data));

        var read = back.tetrimoSpawnerData.tetrimoSpawnPoints[0].assiendTetrimo.tetrimoPieces;
        Assert.Equal(blocks.Length, read.Length);
        for (var i = 0; i < blocks.Length; i++)
        {
            // Compares bits because -0f equals 0f as a float. As bits they are 0x80000000 and 0,
            // so a lost sign is caught.
            Assert.Equal(BitConverter.SingleToInt32Bits(blocks[i].localPosition.X), BitConverter.SingleToInt32Bits(read[i].localPosition.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(blocks[i].localPosition.Y), BitConverter.SingleToInt32Bits(read[i].localPosition.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(blocks[i].localPosition.Z), BitConverter.SingleToInt32Bits(read[i].localPosition.Z));
        }
    }

    [Fact]
    public void Missing_keys_read_as_zero_values_and_unknown_keys_are_ignored()
    {
        // Unknown keys sit at three depths: a nested object at the root, "extra" in a cell and "w"
        // in a vector. Known keys are left out at each level too, down to x and z of the scale.
        const string text = """
            {"future":{"deep":[1,{"x":2}]},"gridData":{"gridPiecesData":[{"isFilled":false,"extra":true},{}],
             "gridConfiguration":{"rows":8,"gridPieceScale":{"y":2,"w":9}}},
             "tetrimoSpawnerData":{"tetrimoSpawnPoints":[{}]},"matchControllerData":{"currentMatch":{"id":7}}}
            """;

        var data = GameSerializer.DeserializeGameState(text);

        var configuration = data.gridData.gridConfiguration;
        // Only rows and y of the scale are in the text. The name, the columns, x and z take their
        // zero values.
        Assert.Equal(("", 8, 0, new Vector3(0f, 2f, 0f)), (configuration.name, configuration.rows, configuration.columns, configuration.gridPieceScale));
        Assert.Equal(2, data.gridData.gridPiecesData.Length);
        var cell = data.gridData.gridPiecesData[1];
        Assert.False(cell.isFilled);
        Assert.Equal((Vector3.Zero, Vector3.Zero, default(Color), 0),
            (cell.placedTetrimoPiece.localPosition, cell.placedTetrimoPiece.localScale, cell.placedTetrimoPiece.color, cell.placedTetrimoPiece.sortingOrder));
        // A missing array reads as an empty one, not null, so code that loops over the blocks
        // needs no null check.
        Assert.Empty(data.tetrimoSpawnerData.tetrimoSpawnPoints[0].assiendTetrimo.tetrimoPieces);
        Assert.Equal(0, data.tetrimoSpawnerData.spawns);
        var match = data.matchControllerData.currentMatch;
        Assert.Equal((7, 0, 0, 0, false), (match.id, match.elapsedSecondsSinceStart, match.movesCount, match.bombsCount, match.oneMoreChanceUsed));
        // The text has no scoreHandlerData at all, yet the record exists after reading, with zero
        // values.
        Assert.Equal((0, false), (data.scoreHandlerData.score, data.scoreHandlerData.highScoreScoredInThisSession));
    }

    [Fact]
    public void A_record_left_empty_in_code_is_written_as_a_complete_zero_record()
    {
        // One null is a direct child of the root and the other lies a level deeper, so the filling
        // in must work at both depths.
        var data = new GameData { gridData = null!, matchControllerData = new MatchControllerData { currentMatch = null! } };

        var text = GameSerializer.SerializeGameData(data);

        Assert.StartsWith("""{"gridData":{"gridPiecesData":[],"gridConfiguration":{"name":"","rows":0,"columns":0,"gridPieceScale":{"x":0,"y":0,"z":0}}},""", text);
        Assert.Contains("""
            "matchControllerData":{"currentMatch":{"oneMoreChanceUsed":false,"id":0,"elapsedSecondsSinceStart":0,"movesCount":0,"bombsCount":0,"mergesCount":0,"largestMerge":0}}
            """, text);
    }

    [Fact]
    public void A_snapshot_parsed_again_gives_the_same_tree_as_the_file_written_at_the_same_moment()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        SaveKit.PlaySomeGame(game.World);

        // No frame runs between the snapshot and the save, so both describe the same state and
        // their texts can be compared whole.
        GameSerializer.SerializedGameStateBeforeLastMove = GameSerializer.SerializeGameState();
        GameSerializer.SaveCurrentStateToFile();

        var snapshot = GameSerializer.SerializedGameStateBeforeLastMove;
        var file = File.ReadAllText(game.SavePath);
        Assert.Equal(file, snapshot);
        Assert.Equal(snapshot, game.Preferences.GetString(GameSerializer.SnapshotKey));
        // Reading the snapshot and writing it again must give the same text, so no key or digit
        // may be lost or changed on the way.
        Assert.Equal(file, GameSerializer.SerializeGameData(GameSerializer.DeserializeGameState(snapshot)));
    }

    [Fact]
    public void Clearing_the_snapshot_with_null_or_empty_stores_the_empty_string()
    {
        using var folder = new TempFolder();
        using var game = FolderGame.Launched(folder.Path);
        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);

        // Stores a real snapshot first, so that the null below has something to clear.
        GameSerializer.SerializedGameStateBeforeLastMove = GameSerializer.SerializeGameState();
        GameSerializer.SerializedGameStateBeforeLastMove = null;

        Assert.Equal("", GameSerializer.SerializedGameStateBeforeLastMove);
        // The fallback "unset" tells a key that holds a cleared value from a key that was removed.
        Assert.Equal("", game.Preferences.GetString(GameSerializer.SnapshotKey, "unset"));
    }
}
