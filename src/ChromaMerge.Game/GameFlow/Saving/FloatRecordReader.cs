using System.Text.Json;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>
/// Reads and writes the small all-float records of the save (vectors, colours) by hand, with the document's
/// rules: keys in any order, missing ones 0, unknown ones skipped, a doubled one refused, and only finite
/// numbers. <c>1e400</c> parses as infinity, which would put blocks nowhere, so it is refused too.
/// </summary>
internal static class FloatRecordReader
{
    public static void Read(ref Utf8JsonReader reader, string[] keys, scoped Span<float> values, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A {what} must be an object of numbers, not {Describe(reader.TokenType)}.");
        values.Clear();
        var seen = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
                return;
            var index = IndexOf(ref reader, keys);
            reader.Read();
            if (index < 0)
            {
                reader.Skip();
                continue;
            }

            if ((seen & (1 << index)) != 0)
                throw new JsonException($"The {what} key '{keys[index]}' appears twice.");
            seen |= 1 << index;
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"The {what} key '{keys[index]}' must be a number, not {Describe(reader.TokenType)}.");
            if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
                throw new JsonException($"The {what} key '{keys[index]}' is not a finite 32-bit number.");
            values[index] = value;
        }

        throw new JsonException($"The {what} record is cut short.");
    }

    /// <summary>Shortest text that reads back as the same 32-bit value; the writer refuses NaN and infinities.</summary>
    public static void WriteFinite(Utf8JsonWriter writer, string key, float value)
    {
        if (!float.IsFinite(value))
            throw new InvalidOperationException($"'{key}' is {value}; a save holds only finite numbers.");
        writer.WriteNumber(key, value);
    }

    private static int IndexOf(ref Utf8JsonReader reader, string[] keys)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (reader.ValueTextEquals(keys[i]))
                return i;
        }

        return -1;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
