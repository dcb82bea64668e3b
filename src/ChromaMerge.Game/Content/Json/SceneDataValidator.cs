/*
 * Turns a deserialised SceneDataJson into SceneData. Validate checks the board first, then the
 * spawner against it, then the other sections in constructor order, giving the tutorial both
 * results. Each section method sends its raw values, with their dotted paths, to small checks such
 * as Required, Int or Colour, which return the value or throw SceneDataException. Nothing is
 * stored between calls, so the path passed along is what ties an error to its place in the file.
 */
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.Content.Json;

/// <summary>Turns the file's members into the game's records, stopping at the first missing or out-of-range value.</summary>
internal static partial class SceneDataValidator
{
    public static SceneData Validate(SceneDataJson file)
    {
        // Board and spawner are built ahead of the constructor call because later sections need
        // them. A file with faults in both spawner and camera therefore reports the spawner.
        var board = Board(Required(file.Board, "board"));
        var spawner = Spawner(Required(file.Spawner, "spawner"), board);
        return new(
            board,
            GameFlow(Required(file.GameFlow, "gameFlow")),
            Camera(Required(file.Camera, "camera")),
            Layout(Required(file.Layout, "layout")),
            spawner,
            Screens(Required(file.Screens, "screens")),
            Sound(Required(file.Sound, "sound")),
            Links(Required(file.Links, "links")),
            Splash(Required(file.Splash, "splash")),
            Ads(Required(file.Ads, "ads")),
            Sharing(Required(file.Sharing, "sharing")),
            Rating(Required(file.Rating, "rating")),
            Tutorial(Required(file.Tutorial, TutorialPath), board, spawner),
            ConsentAnalytics(Required(file.ConsentAnalytics, "consentAnalytics")));
    }

    private static BoardSection Board(BoardSectionJson b)
    {
        // Both sides are range-checked first, because their product is the upper limit for the
        // merge size below.
        var rows = Int(b.Rows, "board.rows", 1, BoardSection.MaxSide);
        var columns = Int(b.Columns, "board.columns", 1, BoardSection.MaxSide);
        return new(
            Rows: rows,
            Columns: columns,
            GridPieceScale: Scale(b.GridPieceScale, "board.gridPieceScale"),
            DistanceBetweenGroundPieces: NotNegative(b.DistanceBetweenGroundPieces, "board.distanceBetweenGroundPieces"),
            MinInterlockedPiecesToTriggerMerge: MergeSize(b.MinInterlockedPiecesToTriggerMerge, rows * columns),
            CellSize: Positive(b.CellSize, "board.cellSize"),
            CellColor: Colour(b.CellColor, "board.cellColor"),
            PlateColor: Colour(b.PlateColor, "board.plateColor"),
            PlateMargin: NotNegative(b.PlateMargin, "board.plateMargin"));
    }

    // A group never holds more blocks than the board has cells: a larger size could never merge anything.
    private static int MergeSize(int? value, int cells)
    {
        const string path = "board.minInterlockedPiecesToTriggerMerge";
        // Values below 1 fail here and oversized ones on the next line, whose message gives the
        // reason. On a board of 4 rows and 5 columns, 20 passes and 21 throws.
        var v = Int(value, path, 1, int.MaxValue);
        return v <= cells ? v : throw new SceneDataException(path, $"must be at most {cells}, the board's cell count; no group could ever be that large");
    }

    private static GameFlowSection GameFlow(GameFlowSectionJson g) => new(
        Int(g.MinPersistentMatchesCountToShowInterstitialOnFirstGame,
            "gameFlow.minPersistentMatchesCountToShowInterstitialOnFirstGame", 0, int.MaxValue));

    private static CameraSection Camera(CameraSectionJson c) => new(
        OrthographicSize: Positive(c.OrthographicSize, "camera.orthographicSize"),
        Position: Position(c.Position, "camera.position"),
        BackgroundColor: Colour(c.BackgroundColor, "camera.backgroundColor"));

    private static LayoutSection Layout(LayoutSectionJson l) => new(
        Position(l.BoardContainerPosition, "layout.boardContainerPosition"));

    /// <summary>
    /// Rejects null only, so an empty string or array passes. The class constraint keeps it to
    /// sections, texts and arrays; nullable numbers and flags do their own null check, as in Int
    /// and Flag.
    /// </summary>
    private static T Required<T>(T? value, string path) where T : class =>
        value ?? throw Missing(path);

    /// <summary>
    /// Both bounds are inclusive; callers pass int.MaxValue when only the minimum matters.
    /// </summary>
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
        // NaN fails as well, since any ordered comparison with it is false.
        return v > 0f ? v : throw new SceneDataException(path, "must be greater than 0");
    }

    private static float NotNegative(float? value, string path)
    {
        var v = value ?? throw Missing(path);
        // Here 0 passes, and NaN is refused for the same reason as in Positive.
        return v >= 0f ? v : throw new SceneDataException(path, "must be 0 or more");
    }

    /// <summary>
    /// Checks only that there are three numbers; Position and Scale add their own limits to the
    /// result.
    /// </summary>
    private static Vector3 Vector(float[]? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new SceneDataException(path, "must have 3 numbers [x, y, z]");
    }

    /// <summary>Where something stands in the scene: near enough to the origin for every save made of it.</summary>
    private static Vector3 Position(float[]? value, string path)
    {
        var v = Vector(value, path);
        return PlayLimits.IsNear(v, PlayLimits.MaxLayoutCoordinate)
            ? v
            : throw new SceneDataException(path, $"must lie within {PlayLimits.MaxLayoutCoordinate} of the origin on every axis");
    }

    /// <summary>A cell's scale: the rule the saved game holds blocks to, so every block the board makes can be saved.</summary>
    private static Vector3 Scale(float[]? value, string path)
    {
        var v = Vector(value, path);
        // ScaleProblem gives null for a good scale. Otherwise its axis goes into the path, as in
        // board.gridPieceScale[1], and its text becomes the message.
        return PlayLimits.ScaleProblem(v) is { } fault ? throw new SceneDataException($"{path}[{fault.Axis}]", fault.Problem) : v;
    }

    private static Color Colour(string? value, string path)
    {
        // Absent and unreadable colours get different messages, so null never reaches the parser.
        var v = value ?? throw Missing(path);
        return Color.TryParseHex(v, out var colour)
            ? colour
            : throw new SceneDataException(path, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Returns the exception without throwing it, so callers can write it after "?? throw" inside
    /// an expression.
    /// </summary>
    private static SceneDataException Missing(string path) => new(path, "is required");
}
