using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// The on-disk shape of the preference store, written and read by hand (no reflection):
/// <code>
/// { "version": 1, "entries": [ { "key": "best", "type": "int", "value": 1200 }, ... ] }
/// </code>
/// Floats are written shortest-round-trip; NaN and the infinities as the strings "NaN", "Infinity",
/// "-Infinity". Text that is not well-formed UTF-16 (a lone surrogate) cannot be a JSON string
/// without loss, so it is written as <c>{ "utf16": [code units] }</c> instead.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // A local file, never embedded in HTML: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions _readerOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("entries");
            // Sorted so that the same contents always give the same file.
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                WriteEntry(writer, key, values[key]);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads what it can. Returns null when the file as a whole is unusable; <paramref name="problems"/>
    /// then holds the reason. Otherwise unreadable entries are skipped and each named in <paramref name="problems"/>.
    /// </summary>
    /// <param name="damagedKeys">Gets the keys of entries that could not be read whole, and of keys written more than once.</param>
    public static Dictionary<string, PreferenceValue>? Read(ReadOnlyMemory<byte> bytes, List<string> problems, ISet<string>? damagedKeys = null)
    {
        if (bytes.IsEmpty)
        {
            problems.Add("the file is empty");
            return null;
        }
        // An editor may have added a byte-order mark, which the JSON reader does not skip.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, _readerOptions);
        }
        catch (JsonException ex)
        {
            problems.Add($"the file is not valid JSON ({JsonProblem.Where(ex)})");
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the top level is {Describe(root.ValueKind)}, not an object");
                return null;
            }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var versionNumber) || versionNumber != Version)
            {
                problems.Add($"the file has no \"version\": {Version}");
                return null;
            }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                problems.Add("the file has no \"entries\" list");
                return null;
            }
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                if (TryReadEntry(entry, out var key, out var value, out var problem))
                {
                    // Two values for one key: which one the game wrote last cannot be told.
                    if (!values.TryAdd(key, value))
                    {
                        values[key] = value;
                        problems.Add($"entry {index}: \"{key}\" is there more than once");
                        damagedKeys?.Add(key);
                    }
                }
                else
                {
                    problems.Add($"entry {index}: {problem}");
                    if (key.Length > 0)
                        damagedKeys?.Add(key);
                }
                index++;
            }
            return values;
        }
    }

    /// <summary>
    /// What can still be read safely from a file that <see cref="Read"/> refused: it must begin as a store of
    /// this version (so the entries mean what they say), and then every entry object that is whole on its own
    /// is kept, wherever it stands. That recovers a file cut short or with garbage at its end, and one damaged
    /// around a single entry. Later entries win over earlier ones of the same key, as in a whole file.
    /// </summary>
    public static Dictionary<string, PreferenceValue> Salvage(ReadOnlySpan<byte> bytes)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        if (!StartsAsThisVersion(bytes))
            return values;
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = _readerOptions.MaxDepth };
        var at = 0;
        while (NextEntryStart(bytes, at) is { } start)
        {
            var reader = new Utf8JsonReader(bytes[start..], options);
            try
            {
                using var entry = JsonDocument.ParseValue(ref reader);
                if (TryReadEntry(entry.RootElement, out var key, out var value, out _))
                {
                    values[key] = value;
                    at = start + (int)reader.BytesConsumed;
                }
                else
                {
                    // A broken entry that still closes may hold whole ones: look inside it.
                    at = start + 1;
                }
            }
            catch (JsonException)
            {
                at = start + 1;
            }
        }

        return values;
    }

    private static bool StartsAsThisVersion(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, isFinalBlock: false, state: new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip }));
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.StartObject
                && reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("version"u8)
                && reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) && v == Version;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // The next '{' that opens an object whose first member is "key", as every entry written does.
    private static int? NextEntryStart(ReadOnlySpan<byte> bytes, int from)
    {
        for (var i = from; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'{')
                continue;
            var j = i + 1;
            while (j < bytes.Length && bytes[j] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
                j++;
            if (bytes[j..].StartsWith("\"key\""u8))
                return i;
        }

        return null;
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, PreferenceValue value)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("key");
        WriteText(writer, key);
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteString("type", "int");
                writer.WriteNumber("value", value.Int);
                break;
            case PreferenceKind.Float:
                writer.WriteString("type", "float");
                if (float.IsFinite(value.Float))
                    writer.WriteNumber("value", value.Float);
                else
                    writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString("type", "string");
                writer.WritePropertyName("value");
                WriteText(writer, value.Text ?? "");
                break;
        }
        writer.WriteEndObject();
    }

    private static void WriteText(Utf8JsonWriter writer, string text)
    {
        if (IsWellFormedUtf16(text))
        {
            writer.WriteStringValue(text);
            return;
        }
        writer.WriteStartObject();
        writer.WriteStartArray("utf16");
        foreach (var unit in text)
            writer.WriteNumberValue((int)unit);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static bool TryReadEntry(JsonElement entry, out string key, out PreferenceValue value, out string problem)
    {
        key = "";
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = $"is {Describe(entry.ValueKind)}, not an object";
            return false;
        }
        if (!entry.TryGetProperty("key", out var keyElement) || !TryReadText(keyElement, out key))
        {
            problem = "has no readable \"key\"";
            return false;
        }
        if (!entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var valueElement))
        {
            problem = $"\"{key}\" has no \"type\" and \"value\"";
            return false;
        }
        var type = ReadableString(typeElement);
        var ok = type switch
        {
            "int" => TryReadInt(valueElement, out value),
            "float" => TryReadFloat(valueElement, out value),
            "string" => TryReadString(valueElement, out value),
            _ => false,
        };
        problem = ok ? "" : $"\"{key}\" does not hold a readable {type} value";
        return ok;
    }

    private static bool TryReadInt(JsonElement element, out PreferenceValue value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number))
        {
            value = PreferenceValue.Of(number);
            return true;
        }
        value = default;
        return false;
    }

    private static bool TryReadFloat(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (!element.TryGetSingle(out var number) || !float.IsFinite(number))
                return false;
            value = PreferenceValue.Of(number);
            return true;
        }
        var special = ReadableString(element);
        float? parsed = special switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
        if (parsed is not { } nonFinite)
            return false;
        value = PreferenceValue.Of(nonFinite);
        return true;
    }

    private static bool TryReadString(JsonElement element, out PreferenceValue value)
    {
        var ok = TryReadText(element, out var text);
        value = ok ? PreferenceValue.Of(text) : default;
        return ok;
    }

    // A string whose bytes are not UTF-8 gets past the parser and only fails once it is read as text.
    private static string? ReadableString(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            return element.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool TryReadText(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind == JsonValueKind.String)
        {
            if (ReadableString(element) is not { } readable)
                return false;
            text = readable;
            return true;
        }
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("utf16", out var units)
            || units.ValueKind != JsonValueKind.Array)
            return false;
        var chars = new char[units.GetArrayLength()];
        var i = 0;
        foreach (var unit in units.EnumerateArray())
        {
            if (unit.ValueKind != JsonValueKind.Number || !unit.TryGetUInt16(out var code))
                return false;
            chars[i++] = (char)code;
        }
        text = new string(chars);
        return true;
    }

    private static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "an object",
    };
}
