using System.Text.Json;
using System.Text.Json.Serialization;

namespace ChromaMerge.Game.Content.Json;

/// <summary>Source-generated reader of the scene file: camelCase names, comments allowed, nothing unknown or doubled.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowDuplicateProperties = false,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SceneDataJson))]
internal sealed partial class SceneDataJsonContext : JsonSerializerContext;
