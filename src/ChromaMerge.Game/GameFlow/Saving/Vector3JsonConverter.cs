/*
 * Converts a Vector3 to and from a JSON object by handing both directions to FloatRecordReader,
 * one float per key.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ChromaMerge.Game.GameFlow.Saving;

/// <summary>A vector as <c>{"x":…,"y":…,"z":…}</c>; missing keys read as 0, unknown keys are skipped.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <summary>
    /// The order here decides the slot each key fills: "y" is at index 1, so its number lands in
    /// values[1], which Read passes as Y. Reordering the keys alone would swap components on load.
    /// </summary>
    private static readonly string[] Keys = ["x", "y", "z"];

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> values = stackalloc float[3];
        FloatRecordReader.Read(ref reader, Keys, values, "vector");
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatRecordReader.WriteFinite(writer, "x", value.X);
        FloatRecordReader.WriteFinite(writer, "y", value.Y);
        FloatRecordReader.WriteFinite(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}
