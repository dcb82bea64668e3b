/*
 * Checks the generated sound clips and the players that use them. Each test gets its own headless
 * game, stepped two frames so that the sound objects are up. Clips come from the world's
 * GameSoundSet and are examined as samples, while playing effects are seen through PlayingSounds,
 * which lists the copies SoundsManager makes for them. Whether sound is on is a static setting
 * shared by all games, so Dispose puts it back after each test.
 */
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Sound;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class SoundTests : IDisposable
{
    private readonly HeadlessGame _game = new(playAtLaunch: false);

    public SoundTests() => _game.Step(2);

    public void Dispose()
    {
        // Restored here and not at the end of a test, so a failed assert cannot leave later tests
        // without sound.
        SoundsManager.audioEnabled = true;
        _game.Dispose();
    }

    private static SoundsManager Sounds => SoundsManager.instance!;

    private AudioSource Music => BackgroundMusic.instance!.audio!;

    public static TheoryData<string> EffectNames() =>
    [
        "button_click", "game_over", "game_start", "tetrimo_spawn", "line_completed", "tetrimo_placement",
        "new_highscore", "pop", "merge", "drop", "no_drop",
    ];

    /// <summary>
    /// Single throws when a name is missing or appears twice, so each name has to belong to exactly
    /// one clip.
    /// </summary>
    private static AudioClip Effect(GameSoundSet set, string name) =>
        set.GameSounds.Concat([set.Merge, set.Drop, set.NoDrop]).Single(c => c.Name == name);

    [Fact]
    public void A_silent_run_makes_no_samples_even_through_a_game_with_its_sounds_played()
    {
        StartFromMenu(_game);
        Assert.Contains("game_start", PlayingSounds());
        _game.Step(120);

        Assert.True(Music.IsPlaying);
        var set = GameSoundSet.Of(_game.World);
        // IsReady stays false even for the music, which counts as playing: a silent run goes
        // through the motions without computing samples.
        Assert.All(set.GameSounds.Concat([set.Merge, set.Drop, set.NoDrop, set.Music]), c => Assert.False(c.IsReady, c.Name));
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_short_soft_and_starts_and_ends_without_a_click(string name)
    {
        var clip = Effect(GameSoundSet.Of(_game.World), name);
        var samples = clip.ToFloat();

        Assert.InRange(clip.Length, 0.05f, 1.6f);
        // The peak is the largest absolute sample. The lower bound catches a clip that is almost
        // inaudible, the upper one a clip that is too loud.
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.55f);
        Assert.True(MathF.Abs(samples[0]) < 0.02f, $"starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"ends at {samples[^1]}");
        // No jump between neighbouring samples large enough to crackle.
        var jump = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jump < 0.35f, $"largest step {jump}");
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_sits_quietly_under_the_effects()
    {
        var set = GameSoundSet.Of(_game.World);
        var samples = set.Music.ToFloat();

        Assert.Equal(SoundSynth.MusicSeconds, set.Music.Length, 3);
        var typicalStep = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).Average();
        // The step from the last sample back to the first is what the loop plays. It may be ten
        // average steps plus 0.01, so an average of 0.004 allows 0.05.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) < 10f * typicalStep + 0.01f);
        Assert.True(Music.Loop);
        Assert.True(Music.Volume < _game.Data.Sound.EffectsVolume);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void The_sound_set_has_the_eight_effects_in_the_order_of_the_operations()
    {
        // Clips are picked by position, as with SoundsManager.PopSoundIndex, so a changed order
        // would play the wrong sound without any error.
        Assert.Equal(
            ["button_click", "game_over", "game_start", "tetrimo_spawn", "line_completed", "tetrimo_placement", "new_highscore", "pop"],
            Sounds.gameSounds.Select(c => c!.Name));
    }

    [Fact]
    public void Two_effects_in_one_frame_each_get_a_copy_named_after_their_clip_that_goes_when_they_end()
    {
        Sounds.PlayPopSound();
        Sounds.PlayButtonSound();

        // Read before any frame is stepped: both copies exist at once, in the order they were
        // asked for.
        Assert.Equal(["pop", "button_click"], PlayingSounds());
        Assert.All(Sounds.Transform.Children.Where(c => c.Object.Name.EndsWith(SoundsManager.PlayingSuffix, StringComparison.Ordinal)),
            c => Assert.True(c.Object.GetComponent<AudioSource>()!.IsPlaying));
        Assert.True(_game.Host.RunUntil(() => PlayingSounds().Count == 0, 30));
    }

    [Fact]
    public void With_sound_off_effects_still_come_and_go_silently_and_the_music_runs_on()
    {
        SoundsManager.audioEnabled = false;
        // The master volume follows the static setting when a frame runs, so one is stepped after
        // each change.
        _game.Step();
        var system = AudioSystem.Of(_game.World);

        Sounds.PlayGameOverSound();
        _game.Step();

        Assert.Equal(0f, system.MasterVolume);
        // The copy is still made and still ends by itself; only the volume is zero.
        Assert.Equal(["game_over"], PlayingSounds());
        Assert.True(Music.IsPlaying);
        Assert.True(_game.Host.RunUntil(() => PlayingSounds().Count == 0, 200));

        SoundsManager.audioEnabled = true;
        _game.Step();
        Assert.Equal(1f, system.MasterVolume);
    }

    [Fact]
    public void A_reloaded_scene_keeps_the_one_music_player_and_does_not_restart_the_music()
    {
        var player = BackgroundMusic.instance!;
        var voice = Music.Voice;

        _game.World.Scenes.Reload();
        _game.Step(5);

        Assert.Same(player, BackgroundMusic.instance);
        Assert.Equal(1, _game.World.GetRootObjects().Count(o => o.Name == ScreensBuilder.BackgroundMusicName));
        // The same voice before and after means that playback went on, where a restart would have
        // taken a new one.
        Assert.Equal(voice, Music.Voice);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_missing_effect_makes_its_operation_do_nothing()
    {
        Sounds.gameSounds[SoundsManager.PopSoundIndex] = null;

        Sounds.PlayPopSound();
        Sounds.Play(null);

        Assert.Empty(PlayingSounds());
    }

    [Fact]
    public void A_click_on_a_button_plays_the_click_sound()
    {
        // Opening the settings has no sound check of its own here; the click sound must still be
        // playing after the click's two frames.
        Click(_game, Menu, ScreensBuilder.SettingsButtonName);

        Assert.Contains("button_click", PlayingSounds());
    }
}
