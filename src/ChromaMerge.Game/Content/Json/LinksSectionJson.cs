/*
 * Carries the contact links unchecked; the validator rejects absent or malformed ones.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class LinksSectionJson
{
    public string? ContactEmail { get; init; }

    public string? CommunityPageUrl { get; init; }

    public string? WebsiteUrl { get; init; }
}
