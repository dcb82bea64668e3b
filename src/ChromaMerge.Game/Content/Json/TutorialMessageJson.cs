/*
 * Holds one message as read; an absent tap flag is null, not false.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class TutorialMessageJson
{
    public string? Title { get; init; }

    public string? Text { get; init; }

    public bool? TapToContinue { get; init; }
}
