using System.Text.Json.Serialization;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// Source-generated reader and writer of the saved game, so a launch pays no reflection to resume. The records
/// hold public fields named as the save's keys, written in declaration order, compactly. Unknown keys are
/// skipped (a newer build may add some); a doubled key, a null where a record belongs, a string where a
/// number belongs, or nesting deeper than the document's own shape is an error.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    AllowDuplicateProperties = false,
    RespectNullableAnnotations = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    NumberHandling = JsonNumberHandling.Strict,
    AllowTrailingCommas = false,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    MaxDepth = GameDataJson.MaxDepth,
    Converters = [typeof(Vector3JsonConverter), typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJsonContext : JsonSerializerContext;
