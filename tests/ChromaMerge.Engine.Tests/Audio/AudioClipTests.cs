/*
 * Checks how AudioClip takes samples from 16-bit or float arrays, a signal function or a generator
 * that runs later, and what it reports about them. The tests cover length, refused input, format
 * conversion, copying, and the cutting and padding of generated samples. They only read clips
 * back, so they need no world or audio device.
 */
using ChromaMerge.Engine.Audio;

namespace ChromaMerge.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(8000, 8000, 1, 1f)]
    [InlineData(16000, 8000, 2, 1f)]
    [InlineData(4410, 44100, 1, 0.1f)]
    [InlineData(0, 22050, 1, 0f)]
    public void Length_follows_samples_rate_and_channels(int samples, int rate, int channels, float seconds)
    {
        var pcm = AudioClip.FromPcm16("pcm", new short[samples], rate, channels);
        var floats = AudioClip.FromSamples("float", new float[samples], rate, channels);

        Assert.Equal(seconds, pcm.Length, 6);
        Assert.Equal(seconds, floats.Length, 6);
        // The sample count covers all channels together: 16000 samples in 2 channels are 8000
        // each, or 1 s at 8000 Hz.
        Assert.Equal(samples / channels, pcm.SamplesPerChannel);
        Assert.Equal(AudioSampleFormat.Pcm16, pcm.Format);
        Assert.Equal(AudioSampleFormat.Float32, floats.Format);
    }

    [Theory]
    [InlineData("rate 0")]
    [InlineData("rate too high")]
    [InlineData("no channels")]
    [InlineData("uneven channels")]
    [InlineData("NaN sample")]
    [InlineData("negative length")]
    public void Bad_clip_data_is_refused_with_a_clear_error(string fault)
    {
        // Each faulty call is wrapped in an action so that it throws inside the assert below. An
        // unknown fault name throws here, outside that assert, and so cannot pass as a refusal.
        Action make = fault switch
        {
            "rate 0" => () => AudioClip.FromPcm16("x", new short[4], 0),
            "rate too high" => () => AudioClip.FromPcm16("x", new short[4], AudioClip.MaxSampleRate + 1),
            "no channels" => () => AudioClip.FromSamples("x", new float[4], 8000, 0),
            "uneven channels" => () => AudioClip.FromSamples("x", new float[5], 8000, 2),
            "NaN sample" => () => AudioClip.FromSamples("x", [0f, float.NaN], 8000),
            "negative length" => () => AudioClip.Synthesize("x", -1f, 8000, _ => 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
        };

        var error = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Contains("'x'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Conversions_between_float_and_16_bit_keep_full_scale_and_clamp_out_of_range_values()
    {
        var floats = AudioClip.FromSamples("f", [1f, -1f, 0.5f, 3f], 8000);
        var pcm = AudioClip.FromPcm16("p", [short.MinValue, short.MaxValue, 0], 8000);

        // Floats scale by 32767, so 0.5 becomes 16383.5 and rounds to 16384, while 3 is clamped to
        // full scale.
        Assert.Equal([32767, -32767, 16384, 32767], floats.ToPcm16());
        // short.MinValue lies one step beyond -32767, yet must also come back as exactly -1.
        Assert.Equal([-1f, 1f, 0f], pcm.ToFloat());
    }

    [Fact]
    public void Clip_keeps_its_own_copy_of_the_samples()
    {
        var samples = new float[] { 0.1f, 0.2f };
        var clip = AudioClip.FromSamples("copy", samples, 8000);

        samples[0] = 0.9f;

        Assert.Equal(0.1f, clip.FloatSamples[0]);
    }

    [Fact]
    public void Synthesize_samples_the_signal_at_each_sample_time()
    {
        var clip = AudioClip.Synthesize("ramp", 0.5f, 8, t => (float)t);

        // Half a second at 8 Hz is 4 samples, taken at i / 8 s, so the end time 0.5 itself is not
        // sampled.
        Assert.Equal([0f, 0.125f, 0.25f, 0.375f], clip.FloatSamples.ToArray());
        Assert.Equal(0.5f, clip.Length);
    }

    [Fact]
    public void A_generated_clip_knows_its_length_at_once_and_makes_its_samples_once_on_first_need()
    {
        var made = 0;
        // The generator may run on a background thread, hence the interlocked count.
        var clip = AudioClip.Generated("tone", 0.5f, 100, () =>
        {
            Interlocked.Increment(ref made);
            return [.. Enumerable.Repeat(2f, 60)];
        });

        // The 50 samples follow from 0.5 s at 100 Hz alone; made is still 0.
        Assert.Equal((50, 0.5f, false, 0), (clip.SamplesPerChannel, clip.Length, clip.IsReady, made));
        // Two requests and a read all want the samples, but the generator may run only once, and
        // the read must deliver them whether or not background work has finished.
        clip.PrepareInBackground();
        clip.PrepareInBackground();
        var samples = clip.FloatSamples.ToArray();

        // Too many samples are cut to the length, and each is clamped like any clip's.
        Assert.Equal(Enumerable.Repeat(1f, 50), samples);
        Assert.True(clip.IsReady);
        Assert.Equal(1, Volatile.Read(ref made));
    }

    [Fact]
    public void A_generated_clip_pads_short_output_with_silence_and_refuses_samples_that_are_not_numbers()
    {
        var shortClip = AudioClip.Generated("short", 0.04f, 100, () => [0.5f, -0.5f]);
        // 0.04 s at 100 Hz is 4 samples; the generator returns 2.
        Assert.Equal([0.5f, -0.5f, 0f, 0f], shortClip.ToFloat());

        // Creating the clip succeeds because the generator has not run; the NaN surfaces at
        // ToPcm16, as an InvalidOperationException.
        var bad = AudioClip.Generated("bad", 0.02f, 100, () => [0f, float.NaN]);
        var e = Assert.Throws<InvalidOperationException>(() => bad.ToPcm16());
        Assert.Contains("'bad'", e.Message, StringComparison.Ordinal);
    }
}
