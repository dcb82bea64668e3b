namespace ChromaMerge.Game.Content;

/// <summary>Timings of the screens.</summary>
/// <param name="WindowShowAnimationDuration">Seconds a window takes to pop open or to close.</param>
/// <param name="ScoreIncrementDelay">Seconds between two steps of the HUD score's count; 0 jumps.</param>
/// <param name="HighscoreIncrementDelay">Seconds between two steps of the high score's count; 0 jumps.</param>
/// <param name="NoMoreMovesFadeInDuration">Seconds the board takes to dim when no move is left; 0 dims it at once.</param>
public sealed record ScreensSection(
    float WindowShowAnimationDuration,
    float ScoreIncrementDelay,
    float HighscoreIncrementDelay,
    float NoMoreMovesFadeInDuration);
