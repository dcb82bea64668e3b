using System.Text.Json;

namespace ChromaMerge.Engine.Storage;

/// <summary>
/// Where a JSON read failed, without the reader's own message: that quotes the bytes it met, and a file linked to
/// something private must not have its contents copied into the log.
/// </summary>
public static class JsonProblem
{
    public static string Where(JsonException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return e.LineNumber is { } line ? $"at line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}" : "in its structure";
    }
}
