/*
 * Holds the camera settings as read, null where absent.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class CameraSectionJson
{
    public float? OrthographicSize { get; init; }

    public float[]? Position { get; init; }

    public string? BackgroundColor { get; init; }
}
