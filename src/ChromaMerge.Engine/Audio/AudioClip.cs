namespace ChromaMerge.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved samples, float or 16-bit, with its rate and channel count. The game makes
/// its clips from generated samples; a <see cref="Generated"/> clip knows its length at once and makes its
/// samples only when something needs them (a silent run never does), or on a worker thread when a backend
/// asks with <see cref="PrepareInBackground"/>. A backend may keep its own copy in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384_000;

    private readonly Lazy<float[]>? _float;
    private readonly short[]? _pcm16;
    private int _preparing;

    private AudioClip(string name, int sampleRate, int channels, int sampleCount, Lazy<float[]>? floatSamples, short[]? pcm16Samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SamplesPerChannel = sampleCount / channels;
        Length = (float)((double)SamplesPerChannel / sampleRate);
        _float = floatSamples;
        _pcm16 = pcm16Samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames: one sample for every channel.</summary>
    public int SamplesPerChannel { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public AudioSampleFormat Format => _float is not null ? AudioSampleFormat.Float32 : AudioSampleFormat.Pcm16;

    /// <summary>Interleaved float samples (made now if they are still to come); empty for a 16-bit clip.</summary>
    public ReadOnlySpan<float> FloatSamples => _float?.Value;

    /// <summary>The samples exist (always, except for a <see cref="Generated"/> clip not yet needed).</summary>
    public bool IsReady => _float is null || _float.IsValueCreated;

    /// <summary>Interleaved 16-bit samples; empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16Samples => _pcm16;

    /// <summary>Whatever the backend made of this clip (a loaded sound); the backend owns and frees it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A clip from a copy of <paramref name="interleaved"/> float samples (finite; clamped to -1..1).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1)
    {
        Check(name, interleaved.Length, sampleRate, channels);
        var copy = new float[interleaved.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = interleaved[i];
            if (!float.IsFinite(s))
                throw new ArgumentException($"Clip '{name}': sample {i} is {s}, not a finite number.", nameof(interleaved));
            copy[i] = Math.Clamp(s, -1f, 1f);
        }

        return new AudioClip(name, sampleRate, channels, copy.Length, new Lazy<float[]>(copy), null);
    }

    /// <summary>
    /// A mono clip of <paramref name="seconds"/> whose samples <paramref name="generate"/> makes on first need
    /// (on any thread, once). Samples beyond the length are dropped and missing ones are silence; a sample
    /// that is not a finite number makes the first use throw.
    /// </summary>
    public static AudioClip Generated(string name, float seconds, int sampleRate, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        var count = MonoSampleCount(name, seconds, sampleRate);
        var samples = new Lazy<float[]>(() => Fit(name, generate(), count), LazyThreadSafetyMode.ExecutionAndPublication);
        return new AudioClip(name, sampleRate, 1, count, samples, null);
    }

    /// <summary>Makes the samples of a <see cref="Generated"/> clip on a worker thread, once; nothing for a ready clip.</summary>
    public void PrepareInBackground()
    {
        if (IsReady || Interlocked.Exchange(ref _preparing, 1) != 0)
            return;
        ThreadPool.QueueUserWorkItem(static clip =>
        {
            try
            {
                _ = clip._float!.Value;
            }
            catch (Exception)
            {
                // Kept by the lazy value: the first use on the frame thread sees it and reports it there.
            }
        }, this, preferLocal: false);
    }

    /// <summary>The number of samples a mono clip of <paramref name="seconds"/> holds, after checking that it can be made.</summary>
    private static int MonoSampleCount(string name, float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip '{name}': the length must be a finite number of seconds, at least 0.");
        Check(name, 0, sampleRate, 1);
        var count = (long)Math.Round((double)seconds * sampleRate);
        if (count > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip '{name}' would be too long to hold in memory.");
        return (int)count;
    }

    /// <summary>A clip from a copy of <paramref name="interleaved"/> signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int sampleRate, int channels = 1)
    {
        Check(name, interleaved.Length, sampleRate, channels);
        return new AudioClip(name, sampleRate, channels, interleaved.Length, null, interleaved.ToArray());
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at each time (seconds) is <paramref name="signal"/>(t).</summary>
    public static AudioClip Synthesize(string name, float seconds, int sampleRate, Func<double, float> signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var count = MonoSampleCount(name, seconds, sampleRate);
        var samples = new float[count];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = signal((double)i / sampleRate);
        return FromSamples(name, samples, sampleRate);
    }

    /// <summary>The samples as interleaved 16-bit values (a copy).</summary>
    public short[] ToPcm16()
    {
        if (_pcm16 is not null)
            return (short[])_pcm16.Clone();
        var samples = _float!.Value;
        var result = new short[samples.Length];
        for (var i = 0; i < result.Length; i++)
            result[i] = (short)MathF.Round(samples[i] * short.MaxValue);
        return result;
    }

    /// <summary>The samples as interleaved floats in -1..1 (a copy).</summary>
    public float[] ToFloat()
    {
        if (_float is not null)
            return (float[])_float.Value.Clone();
        var result = new float[_pcm16!.Length];
        for (var i = 0; i < result.Length; i++)
            result[i] = Math.Max(_pcm16[i] / (float)short.MaxValue, -1f);
        return result;
    }

    private static float[] Fit(string name, float[] made, int count)
    {
        ArgumentNullException.ThrowIfNull(made);
        var samples = new float[count];
        var n = Math.Min(count, made.Length);
        for (var i = 0; i < n; i++)
        {
            var s = made[i];
            if (!float.IsFinite(s))
                throw new InvalidOperationException($"Clip '{name}': generated sample {i} is {s}, not a finite number.");
            samples[i] = Math.Clamp(s, -1f, 1f);
        }

        return samples;
    }

    private static void Check(string name, int sampleCount, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0 || sampleRate > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': the sample rate must be within 1..{MaxSampleRate}.");
        if (channels <= 0 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': the channel count must be within 1..{MaxChannels}.");
        if (sampleCount % channels != 0)
            throw new ArgumentException($"Clip '{name}': {sampleCount} samples do not split evenly into {channels} channels.");
    }

    public override string ToString() => $"{Name} ({Length:0.###}s, {SampleRate} Hz, {Channels} ch)";
}
