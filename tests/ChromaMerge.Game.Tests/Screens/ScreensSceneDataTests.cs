/*
 * Checks the screen, sound, link and splash settings of the scene data file. One test loads the
 * shipped file and holds its values to sensible ranges; the other passes edited text to
 * SceneDataLoader.Parse and expects a SceneDataException naming the setting's path. The loader has
 * to refuse bad values, so that a typing mistake in the file shows up at load.
 */
using ChromaMerge.Game.Content;
using static ChromaMerge.Game.Tests.Content.ShippedSceneFile;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class ScreensSceneDataTests
{
    [Fact]
    public void The_shipped_file_sets_quick_counts_quiet_music_and_the_usual_window_pop()
    {
        var data = SceneDataLoader.Load(ShippedPath);

        Assert.Equal(0.12f, data.Screens.WindowShowAnimationDuration);
        Assert.InRange(data.Screens.ScoreIncrementDelay, 0.01f, 0.1f);
        Assert.InRange(data.Screens.HighscoreIncrementDelay, 0.01f, 0.1f);
        // The music has to stay below half the effects' volume: with effects at 0.8 it must be
        // under 0.4.
        Assert.True(data.Sound.MusicVolume < data.Sound.EffectsVolume / 2f);
    }

    /// <summary>
    /// Values are raw JSON, so a text value carries its own quotes. An empty name stands for the
    /// whole section, whose message then has no setting in its path. A null is reported like a
    /// missing setting, and an unknown name is an error too.
    /// </summary>
    [Theory]
    [InlineData("screens", "", "", "screens: is required")]
    [InlineData("sound", "", "", "sound: is required")]
    [InlineData("screens", "scoreIncrementDelay", Remove, "screens.scoreIncrementDelay: is required")]
    [InlineData("screens", "highscoreIncrementDelay", "-0.5", "screens.highscoreIncrementDelay: must be 0 or more")]
    [InlineData("screens", "windowShowAnimationDuration", "\"fast\"", "screens.windowShowAnimationDuration: must be a number")]
    [InlineData("screens", "popupHold", "3", "screens.popupHold: is not a known setting (check its spelling and section)")]
    [InlineData("sound", "musicVolume", "1.5", "sound.musicVolume: must be from 0 to 1")]
    [InlineData("sound", "effectsVolume", "-0.1", "sound.effectsVolume: must be from 0 to 1")]
    [InlineData("sound", "effectsVolume", "null", "sound.effectsVolume: is required")]
    [InlineData("links", "", "", "links: is required")]
    [InlineData("links", "contactEmail", "\"support@chromamerge.example?bcc=everyone@x.example\"", "links.contactEmail: must be one plain e-mail address")]
    [InlineData("links", "contactEmail", "\"Support <support@chromamerge.example>\"", "links.contactEmail: must be one plain e-mail address")]
    [InlineData("links", "websiteUrl", "\"file:///etc/passwd\"", "links.websiteUrl: must start with https:// or http://")]
    [InlineData("links", "communityPageUrl", "\"https://\"", "links.communityPageUrl: is not a web address")]
    [InlineData("splash", "minLoadDuration", "-1", "splash.minLoadDuration: must be 0 or more")]
    [InlineData("splash", "splashScreenTimeout", "86400", "splash.splashScreenTimeout: must be at most 600 seconds")]
    [InlineData("splash", "destroyOnSceneLoaded", "1", "splash.destroyOnSceneLoaded: must be true or false")]
    public void A_bad_or_missing_screen_sound_link_or_splash_setting_is_reported_by_its_path(string section, string name, string value, string message)
    {
        // The whole message is compared, so a second complaint about the same text or a different
        // path would fail the row.
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(section, name, value)));

        Assert.Equal(message, error.Message);
    }
}
