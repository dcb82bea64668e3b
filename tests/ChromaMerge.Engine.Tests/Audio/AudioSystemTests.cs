/*
 * Checks that AudioSystem.Of gives one system per world, and how that system handles master
 * volume, a replaced backend and one-shots that belong to no source. The worlds start with a
 * silent backend, which the tests cast to in order to read its volume and its count of playing
 * voices.
 */
using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Headless;

namespace ChromaMerge.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    [Fact]
    public void Each_world_has_exactly_one_audio_system_with_a_silent_backend_by_default()
    {
        using var first = new HeadlessWorld();
        using var second = new HeadlessWorld();

        var system = AudioSystem.Of(first.World);

        Assert.Same(system, AudioSystem.Of(first.World));
        Assert.NotSame(system, AudioSystem.Of(second.World));
        Assert.IsType<SilentAudioBackend>(system.Backend);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    public void Master_volume_is_clamped_and_reaches_the_backend(float set, float expected)
    {
        using var host = new HeadlessWorld();
        var system = AudioSystem.Of(host.World);

        system.MasterVolume = set;

        Assert.Equal(expected, system.MasterVolume);
        Assert.Equal(expected, ((SilentAudioBackend)system.Backend).MasterVolume);
    }

    [Fact]
    public void New_backend_gets_the_master_volume_and_the_old_ones_sounds_end()
    {
        using var host = new HeadlessWorld();
        var system = AudioSystem.Of(host.World);
        var old = (SilentAudioBackend)system.Backend;
        var source = host.World.CreateObject("music").AddComponent<AudioSource>(s =>
        {
            // 800 samples at 8000 Hz are only 0.1 s; Loop keeps the voice going until the backend
            // is replaced.
            s.Clip = AudioClip.FromPcm16("loop", new short[800], 8000);
            s.Loop = true;
        });
        source.Play();
        // Set before the new backend exists, so the system has to hand the value over during the
        // swap.
        system.MasterVolume = 0f;

        var replacement = new SilentAudioBackend(host.World.Time);
        system.Backend = replacement;

        Assert.Equal(0f, replacement.MasterVolume);
        Assert.Equal(0, old.PlayingCount);
        Assert.False(source.IsPlaying);

        // The source is not bound to the old backend: its next Play goes to the new one.
        source.Play();

        Assert.Equal(1, replacement.PlayingCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void World_one_shot_plays_for_its_length_and_survives_object_deactivation()
    {
        using var host = new HeadlessWorld(frameTime: 0.125f);
        var system = AudioSystem.Of(host.World);
        var speaker = host.World.CreateObject("speaker");

        // 2000 samples at 8000 Hz are 0.25 s, or 2 frames. No object owns this voice, so hiding
        // the speaker must not stop it.
        var voice = system.PlayOneShot(AudioClip.FromPcm16("blip", new short[2000], 8000));
        speaker.SetActive(false);
        host.Step(1);

        Assert.True(system.Backend.IsPlaying(voice));

        // The second frame brings the voice to its full length, where it counts as ended.
        host.Step(1);
        system.Update();

        Assert.False(system.Backend.IsPlaying(voice));
        Assert.Equal(0, ((SilentAudioBackend)system.Backend).PlayingCount);
    }
}
