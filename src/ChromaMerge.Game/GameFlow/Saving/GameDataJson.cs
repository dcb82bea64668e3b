using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using ChromaMerge.Game.Board;
using ChromaMerge.Game.Pieces;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// The saved game as compact UTF-8 JSON. Writing refuses a tree it would refuse to read, so a save can never
/// replace a good file with one that cannot be resumed; reading refuses anything that would corrupt play.
/// </summary>
internal static class GameDataJson
{
    /// <summary>An 8 × 8 game is about 15 KB; anything this large is not a save of ours.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    /// <summary>The document nests 8 deep (game, spawner, points, point, shape, blocks, block, colour); a little room for unknown keys.</summary>
    public const int MaxDepth = 12;

    private static readonly JsonTypeInfo<GameData> Info = CreateInfo();

    public static byte[] WriteUtf8(GameData data)
    {
        GameDataValidator.Check(data);
        return JsonSerializer.SerializeToUtf8Bytes(data, Info);
    }

    public static string Write(GameData data)
    {
        GameDataValidator.Check(data);
        return JsonSerializer.Serialize(data, Info);
    }

    /// <exception cref="SavedGameException">The text is not a playable saved game.</exception>
    public static GameData Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxDocumentBytes)
            throw TooLarge(text.Length);
        return Read(Encoding.UTF8.GetBytes(text));
    }

    /// <exception cref="SavedGameException">The bytes are not a playable saved game.</exception>
    public static GameData Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
            throw new SavedGameException("The saved game is empty.");
        if (utf8.Length > MaxDocumentBytes)
            throw TooLarge(utf8.Length);
        // Never written by us: another program has rewritten the file, and may have changed more than that.
        if (utf8.StartsWith("\uFEFF"u8))
            throw new SavedGameException("The saved game starts with a byte-order mark; it was not written by this game.");
        if (!Utf8.IsValid(utf8))
            throw new SavedGameException("The saved game is not UTF-8 text.");
        GameData? data;
        try
        {
            data = JsonSerializer.Deserialize(utf8, Info);
        }
        catch (JsonException e)
        {
            var where = e.Path is { } path ? $" at {path}" : "";
            throw new SavedGameException($"The saved game cannot be read{where}: {WithoutQuotedBytes(e.Message)}", e);
        }

        if (data is null)
            throw new SavedGameException("The saved game is JSON null, not a game.");
        GameDataValidator.Check(data);
        return data;
    }

    private static SavedGameException TooLarge(int length) =>
        new($"The saved game is {length} bytes, more than the {MaxDocumentBytes} a saved game can be.");

    private static JsonTypeInfo<GameData> CreateInfo()
    {
        var options = new JsonSerializerOptions(GameDataJsonContext.Default.Options)
        {
            TypeInfoResolver = GameDataJsonContext.Default.WithAddedModifier(ZeroRecords),
            // A local file, never embedded in a page: keep the board's label readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly();
        return (JsonTypeInfo<GameData>)options.GetTypeInfo(typeof(GameData));
    }

    /// <summary>
    /// Missing keys read as zero values and a record field left empty is written as a zero record. The board's
    /// own size record starts at unit cells, so the saved forms that hold one are made with a zero one instead.
    /// </summary>
    private static void ZeroRecords(JsonTypeInfo info)
    {
        if (info.Type == typeof(GridConfiguration))
            info.CreateObject = static () => ZeroConfiguration();
        else if (info.Type == typeof(GridData))
            info.CreateObject = static () => ZeroGrid();
        else if (info.Type == typeof(GameData))
            info.CreateObject = static () => new GameData { gridData = ZeroGrid() };

        foreach (var property in info.Properties)
        {
            if (property.Get is not { } get || ZeroOf(property.PropertyType) is not { } zero)
                continue;
            property.Get = owner => get(owner) ?? zero();
        }
    }

    private static Func<object>? ZeroOf(Type type) =>
        type == typeof(string) ? static () => ""
        : type == typeof(GridData) ? static () => ZeroGrid()
        : type == typeof(GridConfiguration) ? static () => ZeroConfiguration()
        : type == typeof(GridPieceData[]) ? static () => Array.Empty<GridPieceData>()
        : type == typeof(TetrimoPieceData) ? static () => new TetrimoPieceData()
        : type == typeof(TetrimoPieceData[]) ? static () => Array.Empty<TetrimoPieceData>()
        : type == typeof(TetrimoSpawnerData) ? static () => new TetrimoSpawnerData()
        : type == typeof(TetrimoSpawnPointData[]) ? static () => Array.Empty<TetrimoSpawnPointData>()
        : type == typeof(TetrimoData) ? static () => new TetrimoData()
        : type == typeof(MatchControllerData) ? static () => new MatchControllerData()
        : type == typeof(MatchData) ? static () => new MatchData()
        : type == typeof(ScoreHandlerData) ? static () => new ScoreHandlerData()
        : null;

    private static GridData ZeroGrid() => new() { gridConfiguration = ZeroConfiguration() };

    private static GridConfiguration ZeroConfiguration() => new() { gridPieceScale = Vector3.Zero };

    // The reader quotes the bytes it met ("'r' is an invalid start of a value"): a save linked to a private file
    // must not have them copied into the log.
    private static string WithoutQuotedBytes(string message) =>
        message.StartsWith('\'') && message.IndexOf('\'', 1) is > 0 and var end ? "a character" + message[(end + 1)..] : message;
}
