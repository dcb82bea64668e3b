/*
 * Holds a lesson shape as read; a row "#.#" takes two colours, holes none.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class TutorialShapeJson
{
    public string?[]? Cells { get; init; }

    public string?[]? Colors { get; init; }
}
