/*
 * Holds one banner unit as read, with null for absent settings.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class BannerUnitJson
{
    public string? Name { get; init; }

    public string? Identifier { get; init; }

    /// <summary>
    /// Plain text here, so the shape check accepts any string.
    /// </summary>
    public string? Position { get; init; }

    public bool? IsShowOnLoad { get; init; }
}
