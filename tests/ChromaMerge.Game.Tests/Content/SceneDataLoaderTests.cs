using System.Numerics;
using System.Text.Json.Nodes;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Tests.Content;

public sealed class SceneDataLoaderTests : IDisposable
{
    private const string Remove = "<remove>";

    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "chromamerge-scene-" + Guid.NewGuid().ToString("N"));

    public SceneDataLoaderTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The shipped file with one value replaced (a JSON literal), added, or removed.</summary>
    private static string Edited(string path, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!.AsObject();
        var parts = path.Split('.');
        var parent = root;
        foreach (var part in parts[..^1])
            parent = parent[part]!.AsObject();
        if (value == Remove)
            parent.Remove(parts[^1]);
        else
            parent[parts[^1]] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_file_loads_with_the_starting_values()
    {
        var data = SceneDataLoader.Load(ShippedPath);

        Assert.Equal((8, 8), (data.Board.Rows, data.Board.Columns));
        Assert.Equal(4, data.Board.MinInterlockedPiecesToTriggerMerge);
        Assert.Equal(0f, data.Board.DistanceBetweenGroundPieces);
        Assert.Equal(3, data.GameFlow.MinPersistentMatchesCountToShowInterstitialOnFirstGame);
        var viewWidth = 2f * data.Camera.OrthographicSize * 540f / 960f;
        var boardWidth = data.Board.Columns * data.Board.CellSize * data.Board.GridPieceScale.X;
        Assert.InRange(boardWidth / viewWidth, 0.85f, 0.95f);
    }

    [Theory]
    [InlineData("board.rows", Remove, "board.rows: is required")]
    [InlineData("board.rows", "null", "board.rows: is required")]
    [InlineData("board.rows", "0", "board.rows: must be at least 1")]
    [InlineData("board.rows", "65", "board.rows: must be at most 64")]
    [InlineData("board.rows", "\"8\"", "board.rows: must be a whole number")]
    [InlineData("board.rows", "8.5", "board.rows: must be a whole number")]
    [InlineData("board.rows", "99999999999", "board.rows: must be a whole number")]
    [InlineData("board.columns", "-1", "board.columns: must be at least 1")]
    [InlineData("board.gridPieceScale", "[1, 1]", "board.gridPieceScale: must have 3 numbers [x, y, z]")]
    [InlineData("board.gridPieceScale", "[1, \"a\", 1]", "board.gridPieceScale[1]: must be a number")]
    [InlineData("board.gridPieceScale", "[0, 1, 1]", "board.gridPieceScale[0]: must be greater than 0")]
    [InlineData("board.gridPieceScale", "[1, -1, 1]", "board.gridPieceScale[1]: must be greater than 0")]
    [InlineData("board.gridPieceScale", "1", "board.gridPieceScale: must be a list of numbers [ ... ]")]
    [InlineData("board.gridPieceScale", "[0.975, 0.975, 0]", "board.gridPieceScale[2]: must be greater than 0")]
    [InlineData("board.gridPieceScale", "[1, 1e6, 1]", "board.gridPieceScale[1]: must be at most 10000")]
    [InlineData("board.distanceBetweenGroundPieces", "-0.1", "board.distanceBetweenGroundPieces: must be 0 or more")]
    [InlineData("board.minInterlockedPiecesToTriggerMerge", "0", "board.minInterlockedPiecesToTriggerMerge: must be at least 1")]
    [InlineData("board.minInterlockedPiecesToTriggerMerge", "65",
        "board.minInterlockedPiecesToTriggerMerge: must be at most 64, the board's cell count; no group could ever be that large")]
    [InlineData("board.cellSize", "0", "board.cellSize: must be greater than 0")]
    [InlineData("board.cellSize", "1e40", "board.cellSize: must be a number")]
    [InlineData("board.cellColor", "\"red\"", "board.cellColor: must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("board.plateColor", "255", "board.plateColor: must be text in quotes")]
    [InlineData("board.plateMargin", Remove, "board.plateMargin: is required")]
    [InlineData("board.rowz", "8", "board.rowz: is not a known setting (check its spelling and section)")]
    [InlineData("gameFlow", Remove, "gameFlow: is required")]
    [InlineData("gameFlow.minPersistentMatchesCountToShowInterstitialOnFirstGame", "-1",
        "gameFlow.minPersistentMatchesCountToShowInterstitialOnFirstGame: must be at least 0")]
    [InlineData("camera", "5", "camera: must be an object { ... }")]
    [InlineData("camera.orthographicSize", "-8", "camera.orthographicSize: must be greater than 0")]
    [InlineData("camera.position", "{\"x\": 0}", "camera.position: must be a list of numbers [ ... ]")]
    [InlineData("camera.backgroundColor", "\"#0E163\"", "camera.backgroundColor: must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("layout.boardContainerPosition", Remove, "layout.boardContainerPosition: is required")]
    [InlineData("layout.boardContainerPosition", "[0, 1, 0, 0]", "layout.boardContainerPosition: must have 3 numbers [x, y, z]")]
    [InlineData("layout.boardContainerPosition", "[0, 1e5, 0]", "layout.boardContainerPosition: must lie within 1000 of the origin on every axis")]
    [InlineData("shapes", "{}", "shapes: is not a known setting (check its spelling and section)")]
    [InlineData("consentAnalytics", Remove, "consentAnalytics: is required")]
    [InlineData("consentAnalytics.publisherId", Remove, "consentAnalytics.publisherId: is required")]
    [InlineData("consentAnalytics.statisticsServiceUrl", Remove, "consentAnalytics.statisticsServiceUrl: is required")]
    [InlineData("consentAnalytics.statisticsServiceUrl", "\"http://stats.example.com/\"",
        "consentAnalytics.statisticsServiceUrl: must use https (plain http is allowed only for a loopback host)")]
    [InlineData("consentAnalytics.statisticsRequestTimeoutSeconds", "0", "consentAnalytics.statisticsRequestTimeoutSeconds: must be greater than 0")]
    [InlineData("consentAnalytics.statisticsRequestTimeoutSeconds", "301", "consentAnalytics.statisticsRequestTimeoutSeconds: must be at most 300")]
    public void A_bad_or_missing_value_is_reported_by_its_path(string path, string value, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(path, value)));

        Assert.Equal(message, error.Message);
        Assert.StartsWith(error.Field + ":", message);
    }

    [Theory]
    [InlineData("{\n  \"board\": {,}\n}", "not valid JSON at line 2, byte 13")]
    [InlineData("{\"board\": {\"rows\": 8,}}", "not valid JSON at line 1")]
    [InlineData("{} trailing", "not valid JSON at line 1")]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "the file must hold one JSON object")]
    [InlineData("null", "the file must hold one JSON object")]
    public void A_file_that_is_not_one_json_object_is_refused_as_a_whole(string json, string messageStart)
    {
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(json));

        Assert.Null(error.Field);
        Assert.StartsWith(messageStart, error.Message);
    }

    [Fact]
    public void A_setting_written_twice_is_refused_rather_than_letting_the_last_one_win()
    {
        var json = File.ReadAllText(ShippedPath).Replace("\"rows\": 8,", "\"rows\": 8, \"rows\": 9,", StringComparison.Ordinal);

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(json));

        Assert.Equal("board.rows: appears twice", error.Message);
    }

    [Fact]
    public void Comments_in_the_file_are_allowed()
    {
        var json = "// tuned by hand\n" + File.ReadAllText(ShippedPath).Replace("\"rows\": 8,", "\"rows\": 8, /* the board */", StringComparison.Ordinal);

        Assert.Equal(8, SceneDataLoader.Parse(json).Board.Rows);
    }

    [Fact]
    public void Loading_names_the_file_and_the_field()
    {
        var path = Path.Combine(_folder, SceneDataLoader.FileName);
        File.WriteAllText(path, Edited("board.rows", "0"));

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Load(path));

        Assert.Equal($"{path}: board.rows: must be at least 1", error.Message);
        Assert.Equal(("board.rows", path), (error.Field, error.FilePath));
    }

    [Fact]
    public void A_missing_unreadable_or_oversized_file_is_a_scene_data_error_not_a_crash()
    {
        var missing = Path.Combine(_folder, "nowhere", SceneDataLoader.FileName);
        var badText = Path.Combine(_folder, "bad-utf8.json");
        File.WriteAllBytes(badText, [(byte)'{', 0xC3, 0x28, (byte)'}']);
        var huge = Path.Combine(_folder, "huge.json");
        using (var stream = File.Create(huge))
            stream.SetLength(SceneDataLoader.MaxFileBytes + 1);

        Assert.Contains("does not exist", Assert.Throws<SceneDataException>(() => SceneDataLoader.Load(missing)).Message);
        Assert.Contains("cannot be read", Assert.Throws<SceneDataException>(() => SceneDataLoader.Load(badText)).Message);
        Assert.Contains("larger than", Assert.Throws<SceneDataException>(() => SceneDataLoader.Load(huge)).Message);
    }

    // A read of either would hang the launch or fill memory; the file is refused by name instead.
    [Theory]
    [InlineData(Saving.SpecialFile.Fifo)]
    [InlineData(Saving.SpecialFile.EndlessDevice)]
    public void A_scene_file_that_is_not_a_regular_file_is_refused_naming_it(string kind)
    {
        var path = Path.Combine(_folder, SceneDataLoader.FileName);
        Saving.SpecialFile.Make(kind, path);

        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Load(path));

        Assert.Equal($"{path}: it is not a regular file", error.Message);
    }

    [Fact]
    public void Vectors_and_colours_arrive_as_written()
    {
        var json = Edited("layout.boardContainerPosition", "[0.5, -1.25, 2]");
        json = JsonNode.Parse(json)!.ToJsonString().Replace("#0E1630", "#FF000080", StringComparison.Ordinal);

        var data = SceneDataLoader.Parse(json);

        Assert.Equal(new Vector3(0.5f, -1.25f, 2f), data.Layout.BoardContainerPosition);
        Assert.Equal(new ChromaMerge.Engine.Rendering.Color(1f, 0f, 0f, 128f / 255f), data.Camera.BackgroundColor);
    }
}
