using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Content.Json;

/// <summary>Turns the file's members into the game's records, stopping at the first missing or out-of-range value.</summary>
internal static partial class SceneDataValidator
{
    public static SceneData Validate(SceneDataJson file)
    {
        var board = Board(Required(file.Board, "board"));
        return new(
            board,
            GameFlow(Required(file.GameFlow, "gameFlow")),
            Camera(Required(file.Camera, "camera")),
            Layout(Required(file.Layout, "layout")),
            Spawner(Required(file.Spawner, "spawner"), board),
            Screens(Required(file.Screens, "screens")),
            Sound(Required(file.Sound, "sound")),
            Links(Required(file.Links, "links")),
            Splash(Required(file.Splash, "splash")));
    }

    private static BoardSection Board(BoardSectionJson b) => new(
        Rows: Int(b.Rows, "board.rows", 1, BoardSection.MaxSide),
        Columns: Int(b.Columns, "board.columns", 1, BoardSection.MaxSide),
        GridPieceScale: Scale(b.GridPieceScale, "board.gridPieceScale"),
        DistanceBetweenGroundPieces: NotNegative(b.DistanceBetweenGroundPieces, "board.distanceBetweenGroundPieces"),
        MinInterlockedPiecesToTriggerMerge: Int(b.MinInterlockedPiecesToTriggerMerge, "board.minInterlockedPiecesToTriggerMerge", 1, int.MaxValue),
        CellSize: Positive(b.CellSize, "board.cellSize"),
        CellColor: Colour(b.CellColor, "board.cellColor"),
        PlateColor: Colour(b.PlateColor, "board.plateColor"),
        PlateMargin: NotNegative(b.PlateMargin, "board.plateMargin"));

    private static GameFlowSection GameFlow(GameFlowSectionJson g) => new(
        Int(g.MinPersistentMatchesCountToShowInterstitialOnFirstGame,
            "gameFlow.minPersistentMatchesCountToShowInterstitialOnFirstGame", 0, int.MaxValue));

    private static CameraSection Camera(CameraSectionJson c) => new(
        OrthographicSize: Positive(c.OrthographicSize, "camera.orthographicSize"),
        Position: Vector(c.Position, "camera.position"),
        BackgroundColor: Colour(c.BackgroundColor, "camera.backgroundColor"));

    private static LayoutSection Layout(LayoutSectionJson l) => new(
        Vector(l.BoardContainerPosition, "layout.boardContainerPosition"));

    private static T Required<T>(T? value, string path) where T : class =>
        value ?? throw Missing(path);

    private static int Int(int? value, string path, int min, int max)
    {
        var v = value ?? throw Missing(path);
        if (v < min)
            throw new SceneDataException(path, $"must be at least {min}");
        if (v > max)
            throw new SceneDataException(path, $"must be at most {max}");
        return v;
    }

    private static float Positive(float? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v > 0f ? v : throw new SceneDataException(path, "must be greater than 0");
    }

    private static float NotNegative(float? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v >= 0f ? v : throw new SceneDataException(path, "must be 0 or more");
    }

    private static Vector3 Vector(float[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new SceneDataException(path, "must have 3 numbers [x, y, z]");
    }

    /// <summary>A scale whose x or y is 0 or negative would collapse or mirror the board.</summary>
    private static Vector3 Scale(float[]? value, string path)
    {
        var v = Vector(value, path);
        if (!(v.X > 0f))
            throw new SceneDataException(path + "[0]", "must be greater than 0");
        if (!(v.Y > 0f))
            throw new SceneDataException(path + "[1]", "must be greater than 0");
        return v;
    }

    private static Color Colour(string? value, string path)
    {
        var v = value ?? throw Missing(path);
        return Color.TryParseHex(v, out var colour)
            ? colour
            : throw new SceneDataException(path, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    private static SceneDataException Missing(string path) => new(path, "is required");
}
