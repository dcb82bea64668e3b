/*
 * Checks a JSON tree against the types it will be bound to, and throws a SceneDataException at the
 * first mismatch. CheckObject matches each name to a member and passes the value to CheckValue,
 * which tests simple kinds itself, walks lists item by item and returns to CheckObject for nested
 * objects. The path grows on the way down, so the error names the exact setting.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ChromaMerge.Game.Content.Json;

/// <summary>
/// Walks the parsed file against the generated metadata before it is bound, so an unknown or doubled name,
/// or a value of the wrong kind, is reported by its path ("board.rows") instead of as a reader error.
/// A null is let through here and reported as missing by <see cref="SceneDataValidator"/>.
/// </summary>
internal static class JsonShapeCheck
{
    public static void CheckObject(JsonElement element, JsonTypeInfo info, string path)
    {
        // Only the root has an empty path, so its error carries no field name.
        if (element.ValueKind != JsonValueKind.Object)
            throw new SceneDataException(FieldOrNull(path), path.Length == 0 ? "the file must hold one JSON object" : "must be an object { ... }");
        // Enumeration yields repeated names one by one, so the set is what catches a double. Case
        // counts, as in FindMember.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var childPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (!seen.Add(property.Name))
                throw new SceneDataException(childPath, "appears twice");
            var member = FindMember(info, property.Name)
                ?? throw new SceneDataException(childPath, "is not a known setting (check its spelling and section)");
            CheckValue(property.Value, member.PropertyType, childPath);
        }
    }

    private static void CheckValue(JsonElement value, Type type, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return;
        // Unwraps int? to int, so one test serves both optional and required members.
        var kind = Nullable.GetUnderlyingType(type) ?? type;
        if (kind == typeof(int))
        {
            // Refuses fractions and values beyond int: 3.5 and 3000000000 both fail.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out _))
                throw new SceneDataException(path, "must be a whole number");
        }
        else if (kind == typeof(float))
        {
            CheckNumber(value, path);
        }
        else if (kind == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new SceneDataException(path, "must be true or false");
        }
        else if (kind == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String)
                throw new SceneDataException(path, "must be text in quotes");
        }
        else if (kind == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new SceneDataException(path, "must be true or false");
        }
        else if (kind == typeof(float[]))
        {
            // Tested ahead of the general list case, so a null item is refused here, while
            // CheckValue would let it through.
            if (value.ValueKind != JsonValueKind.Array)
                throw new SceneDataException(path, "must be a list of numbers [ ... ]");
            var index = 0;
            foreach (var item in value.EnumerateArray())
                CheckNumber(item, $"{path}[{index++}]");
        }
        else if (kind.IsArray)
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw new SceneDataException(path, "must be a list [ ... ]");
            // Items go back through CheckValue with the path extended, so the second item of "a"
            // is reported as "a[1]".
            var element = kind.GetElementType()!;
            var index = 0;
            foreach (var item in value.EnumerateArray())
                CheckValue(item, element, $"{path}[{index++}]");
        }
        else
        {
            // Missing metadata is a programming error, not a mistake in the file, hence the
            // different exception type.
            var info = SceneDataJsonContext.Default.GetTypeInfo(kind)
                ?? throw new InvalidOperationException($"The scene file reader has no metadata for {kind.Name}.");
            CheckObject(value, info, path);
        }
    }

    private static void CheckNumber(JsonElement value, string path)
    {
        // A number too large for float, such as 1e39, can parse as infinity, so finiteness is
        // tested as well.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            throw new SceneDataException(path, "must be a number");
    }

    /// <summary>
    /// Compares with the metadata's JSON name, the one used in the file, and returns null when none
    /// matches exactly.
    /// </summary>
    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name)
    {
        foreach (var member in info.Properties)
        {
            if (string.Equals(member.Name, name, StringComparison.Ordinal))
                return member;
        }

        return null;
    }

    private static string? FieldOrNull(string path) => path.Length == 0 ? null : path;
}
