/*
 * Holds the game-flow threshold as read, null when absent.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class GameFlowSectionJson
{
    public int? MinPersistentMatchesCountToShowInterstitialOnFirstGame { get; init; }
}
