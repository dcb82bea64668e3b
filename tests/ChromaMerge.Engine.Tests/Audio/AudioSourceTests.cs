/*
 * Checks how AudioSource starts, layers, adjusts and stops sounds, using a silent backend whose
 * voices end by the world's clock, so no audio device is needed. Rig builds a headless world with
 * 0.125 s frames and a speaker under a parent object, and exposes the backend so that tests can
 * count playing voices and read their volume. Play drives the source's main voice, and PlayOneShot
 * adds separate voices on top of it.
 */
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 0.125f;

    [Theory]
    [InlineData(0.5f, 1f, 3)]
    [InlineData(0.5f, 2f, 1)]
    [InlineData(0.5f, 0.5f, 7)]
    [InlineData(0.3f, 1f, 2)]
    public void IsPlaying_lasts_the_clip_length_over_the_pitch(float seconds, float pitch, int lastPlayingFrame)
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("blip", seconds);
        rig.Source.Pitch = pitch;

        rig.Source.Play();

        Assert.True(rig.Source.IsPlaying);
        // A sound lasts seconds / pitch: 0.5 s at pitch 2 is 0.25 s, so it still plays after frame
        // 1 and has ended at frame 2, since reaching the exact length counts as ended. The 3 extra
        // frames check that it stays ended.
        for (var frame = 1; frame <= lastPlayingFrame + 3; frame++)
        {
            rig.Host.Step();
            Assert.Equal(frame <= lastPlayingFrame, rig.Source.IsPlaying);
        }
    }

    [Fact]
    public void Sounds_run_in_real_time_so_pausing_the_game_does_not_hold_them()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("blip", 0.5f);
        // Game time stands still from here, yet each step still adds 0.125 s of real time, so the
        // 0.5 s clip ends after 4 steps.
        rig.Host.TimeScale = 0f;

        rig.Source.Play();
        rig.Host.Step(2);

        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(0.25f, rig.Source.PlaybackTime);

        rig.Host.Step(2);

        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void Looping_source_plays_until_stopped_and_its_time_wraps()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("music", 0.5f);
        rig.Source.Loop = true;

        rig.Source.Play();
        rig.Host.Step(5);

        Assert.True(rig.Source.IsPlaying);
        // Five frames are 0.625 s: one full pass of 0.5 s plus 0.125 s.
        Assert.Equal(0.125f, rig.Source.PlaybackTime);

        rig.Host.Step(100);
        Assert.True(rig.Source.IsPlaying);

        rig.Source.Stop();

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayingCount);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable source")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("destroy source")]
    [InlineData("destroy at frame end")]
    public void Every_sound_of_a_source_stops_when_it_leaves_the_scene(string how)
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("music", 0.5f);
        // The loop and the 2 s one-shot cannot run out during this test, so only leaving the scene
        // can bring the count to 0.
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(Tone("blip", 2f));
        Assert.Equal(2, rig.Backend.PlayingCount);

        switch (how)
        {
            case "deactivate object": rig.Object.SetActive(false); break;
            case "deactivate parent": rig.Parent.SetActive(false); break;
            case "disable source": rig.Source.Enabled = false; break;
            case "destroy object": rig.Host.World.Destroy(rig.Object); break;
            case "destroy parent": rig.Host.World.Destroy(rig.Parent); break;
            case "destroy source": rig.Host.World.Destroy(rig.Source); break;
            // This removal waits for the end of a frame, so it needs a step; the other cases must
            // silence the source at once.
            case "destroy at frame end": rig.Host.World.DestroyAtFrameEnd(rig.Object); rig.Host.Step(); break;
            default: throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }

        // In the destroy cases the source is already gone from the scene, and IsPlaying must still
        // answer false rather than throw.
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayingCount);
    }

    [Fact]
    public void PlayOneShot_plays_on_top_without_cutting_the_current_clip()
    {
        using var rig = new Rig();
        var music = Tone("music", 1f);
        rig.Source.Clip = music;
        rig.Source.Loop = true;
        rig.Source.Play();
        // Kept to show that the one-shot gets a voice of its own and leaves the main voice and its
        // clip in place.
        var mainVoice = rig.Source.Voice;

        rig.Source.PlayOneShot(Tone("blip", 0.25f), 0.5f);

        Assert.True(rig.Source.IsPlaying);
        Assert.Equal(mainVoice, rig.Source.Voice);
        Assert.Same(music, rig.Backend.ClipOf(mainVoice));
        Assert.Equal(2, rig.Backend.PlayingCount);

        // Two frames cover the one-shot's 0.25 s, so only the looping main voice is left.
        rig.Host.Step(2);

        Assert.Equal(1, rig.Backend.PlayingCount);
        Assert.True(rig.Source.IsPlaying);
    }

    [Fact]
    public void Replaying_the_main_clip_leaves_one_shots_playing()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("music", 1f);
        rig.Source.Play();
        rig.Source.PlayOneShot(Tone("blip", 1f));

        rig.Source.Play();

        // Still 2 and not 3: the second Play replaces the first main voice and leaves the one-shot
        // alone.
        Assert.Equal(2, rig.Backend.PlayingCount);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_voice()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("music", 1f);
        rig.Source.Volume = 0.5f;
        rig.Source.Play();

        Assert.Equal(0.5f, rig.Backend.VolumeOf(rig.Source.Voice));

        // Muting takes the voice to volume 0 without stopping it, so IsPlaying stays true.
        rig.Source.Mute = true;
        Assert.Equal(0f, rig.Backend.VolumeOf(rig.Source.Voice));
        Assert.True(rig.Source.IsPlaying);

        rig.Source.Mute = false;
        // The volume is clamped to 1 and reaches the voice already playing, without another Play.
        rig.Source.Volume = 7f;
        Assert.Equal(1f, rig.Backend.VolumeOf(rig.Source.Voice));
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_when_the_object_is_built_and_when_shown_again()
    {
        using var rig = new Rig();
        var clip = Tone("music", 0.25f);
        var obj = rig.Host.World.CreateObject("jingle");
        // The callback sets Clip and PlayOnEnable before the component is enabled, so the sound
        // starts without a step.
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnEnable = true;
        });

        Assert.True(source.IsPlaying);

        // Three frames are 0.375 s, longer than the 0.25 s clip, so playing after the object is
        // shown again means a new start.
        rig.Host.Step(3);
        Assert.False(source.IsPlaying);

        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_on_an_inactive_source_warns_and_plays_nothing()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("music", 1f);
        rig.Object.SetActive(false);

        // Neither call may throw on an inactive object; the refusal shows only as a logged warning
        // and a voice count of 0.
        rig.Source.Play();
        rig.Source.PlayOneShot(Tone("blip", 1f));

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayingCount);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "not active and enabled"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        using var rig = new Rig();
        rig.Source.Clip = Tone("a", 1f);
        rig.Source.Play();

        // Assigning a clip stops the old voice but does not start the new clip; that takes another
        // Play.
        rig.Source.Clip = Tone("b", 1f);

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Backend.PlayingCount);
    }

    [Fact]
    public void Play_without_a_clip_warns_instead_of_throwing()
    {
        using var rig = new Rig();

        // Rig leaves Clip unset, and PlayOneShot is given null; neither call may throw.
        rig.Source.Play();
        rig.Source.PlayOneShot(null);

        Assert.False(rig.Source.IsPlaying);
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "without a clip"));
    }

    /// <summary>
    /// Builds a 440 Hz sine at a quarter of full scale. The tests depend on its length and
    /// identity, not on how it sounds.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.Synthesize(name, seconds, 8000, t => 0.25f * MathF.Sin((float)(t * 440 * 2 * Math.PI)));

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessWorld(frameTime: Frame);
            Parent = Host.World.CreateObject("parent");
            // Placed under Parent so that hiding or destroying the parent reaches the source as
            // well.
            Object = Host.World.CreateObject("speaker", Parent);
            Source = Object.AddComponent<AudioSource>();
            // The cast relies on the world's default backend being the silent one; with another
            // backend every test here would fail in this constructor.
            Backend = (SilentAudioBackend)AudioSystem.Of(Host.World).Backend;
        }

        public HeadlessWorld Host { get; }

        public SceneObject Parent { get; }

        public SceneObject Object { get; }

        public AudioSource Source { get; }

        public SilentAudioBackend Backend { get; }

        public void Dispose() => Host.Dispose();
    }
}
