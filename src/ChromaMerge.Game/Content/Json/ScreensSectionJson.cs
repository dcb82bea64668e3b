/*
 * Holds screen timings as read from JSON; an absent number stays null, distinct from a written 0.
 */
namespace ChromaMerge.Game.Content.Json;

internal sealed class ScreensSectionJson
{
    public float? WindowShowAnimationDuration { get; init; }

    public float? ScoreIncrementDelay { get; init; }

    public float? HighscoreIncrementDelay { get; init; }

    public float? NoMoreMovesFadeInDuration { get; init; }
}
