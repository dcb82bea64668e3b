/*
 * Checks the screen timings and the sound volumes, passing each on unchanged once it is in range.
 * Timings may be 0 but not negative. Volumes go through Fraction, which also checks the fill rate
 * of the house ads.
 */
namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    private static ScreensSection Screens(ScreensSectionJson s) => new(
        WindowShowAnimationDuration: NotNegative(s.WindowShowAnimationDuration, "screens.windowShowAnimationDuration"),
        ScoreIncrementDelay: NotNegative(s.ScoreIncrementDelay, "screens.scoreIncrementDelay"),
        HighscoreIncrementDelay: NotNegative(s.HighscoreIncrementDelay, "screens.highscoreIncrementDelay"),
        NoMoreMovesFadeInDuration: NotNegative(s.NoMoreMovesFadeInDuration, "screens.noMoreMovesFadeInDuration"));

    private static SoundSection Sound(SoundSectionJson s) => new(
        EffectsVolume: Fraction(s.EffectsVolume, "sound.effectsVolume"),
        MusicVolume: Fraction(s.MusicVolume, "sound.musicVolume"));

    private static float Fraction(float? value, string path)
    {
        // Both ends are included: 0 and 1 pass, 1.01 throws. NaN throws too, because it fails the
        // range pattern.
        var v = value ?? throw Missing(path);
        return v is >= 0f and <= 1f ? v : throw new SceneDataException(path, "must be from 0 to 1");
    }
}
