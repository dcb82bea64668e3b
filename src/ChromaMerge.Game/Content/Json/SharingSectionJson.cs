/*
 * Holds the share link as read; an absent key leaves null, not "".
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class SharingSectionJson
{
    public string? ShareRedirectLink { get; init; }
}
