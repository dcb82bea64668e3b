/*
 * Converts colours for the saved game's JSON, leaving number checks to FloatRecordReader, which
 * throws on doubled keys and non-finite values; GameDataValidator checks the 0 to 1 range.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>A colour as <c>{"r":…,"g":…,"b":…,"a":…}</c>; missing keys read as 0, unknown keys are skipped.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    /// <summary>
    /// A key's index is its slot in Read's values, so "g" fills values[1]; keep this order matched
    /// to the constructor call.
    /// </summary>
    private static readonly string[] Keys = ["r", "g", "b", "a"];

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> values = stackalloc float[4];
        FloatRecordReader.Read(ref reader, Keys, values, "colour");
        return new Color(values[0], values[1], values[2], values[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // These names must match Keys: a misspelt one would be skipped on reading and its channel
        // come back as 0.
        FloatRecordReader.WriteFinite(writer, "r", value.R);
        FloatRecordReader.WriteFinite(writer, "g", value.G);
        FloatRecordReader.WriteFinite(writer, "b", value.B);
        FloatRecordReader.WriteFinite(writer, "a", value.A);
        writer.WriteEndObject();
    }
}
