/*
 * Holds a placement step as read; an absent spawn point stays null instead of becoming 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class TutorialStepJson
{
    public int? SpawnPoint { get; init; }

    public string?[]? Cells { get; init; }
}
