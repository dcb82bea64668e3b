namespace ChromaMerge.Game.Screens.Sound;

/// <summary>The few building blocks the game's sounds are made of: soft sine tones, glides and envelopes.</summary>
internal static class SynthMath
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Samples of <paramref name="seconds"/> at <paramref name="sampleRate"/>, each from <paramref name="signal"/>(t).</summary>
    public static float[] Render(float seconds, int sampleRate, Func<float, float> signal)
    {
        var samples = new float[(int)MathF.Round(seconds * sampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = signal((float)i / sampleRate);
        return samples;
    }

    /// <summary>A sine with a little of its octave and twelfth: round, never buzzy.</summary>
    public static float Tone(float frequency, float t, float brightness = 0.25f)
    {
        var phase = TwoPi * frequency * t;
        return MathF.Sin(phase) + brightness * MathF.Sin(2f * phase) + brightness * 0.35f * MathF.Sin(3f * phase);
    }

    /// <summary>A struck note: a few milliseconds of attack, then an exponential fade with time constant <paramref name="decay"/>.</summary>
    public static float Pluck(float frequency, float t, float decay, float brightness = 0.25f, float attack = 0.004f)
    {
        if (t < 0f)
            return 0f;
        var envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);
        // The upper partials die away faster than the fundamental, as on a bell or a marimba.
        var phase = TwoPi * frequency * t;
        return envelope * (MathF.Sin(phase)
            + brightness * MathF.Exp(-t / (decay * 0.4f)) * MathF.Sin(2f * phase)
            + brightness * 0.3f * MathF.Exp(-t / (decay * 0.25f)) * MathF.Sin(3f * phase));
    }

    /// <summary>A sine gliding linearly from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="glide"/> seconds.</summary>
    public static float Glide(float from, float to, float glide, float t)
    {
        float phase;
        if (t < glide)
        {
            phase = TwoPi * (from * t + (to - from) * t * t / (2f * glide));
        }
        else
        {
            var atEnd = from * glide + (to - from) * glide * 0.5f;
            phase = TwoPi * (atEnd + to * (t - glide));
        }

        return MathF.Sin(phase);
    }

    /// <summary>Attack then exponential decay, for glides.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        t < 0f ? 0f : MathF.Min(1f, t / attack) * MathF.Exp(-t / decay);

    /// <summary>Scales to <paramref name="peak"/> and fades the last milliseconds out, so no clip ends in a click.</summary>
    public static float[] Finish(float[] samples, float peak, int sampleRate, float fadeSeconds = 0.012f)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 0f ? peak / max : 0f;
        var fade = Math.Min(samples.Length, (int)(fadeSeconds * sampleRate));
        for (var i = 0; i < samples.Length; i++)
        {
            var fromEnd = samples.Length - 1 - i;
            var tail = fromEnd < fade ? (float)fromEnd / fade : 1f;
            samples[i] *= gain * tail;
        }

        return samples;
    }

    /// <summary>Equal-tempered pitch of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
