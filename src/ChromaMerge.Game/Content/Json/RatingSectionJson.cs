/*
 * Carries store links, a mail address and prompt thresholds as read; the nullable types keep an
 * absent value apart from a written 0 or false.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class RatingSectionJson
{
    public bool? AskIfLikedBeforeRedirect { get; init; }

    public string? AndroidAppStoreUrl { get; init; }

    public string? IosAppStoreUrl { get; init; }

    public string? Email { get; init; }

    public int? PromptMinLaunches { get; init; }

    public float? PromptMinDays { get; init; }

    public float? PromptRemindDays { get; init; }
}
