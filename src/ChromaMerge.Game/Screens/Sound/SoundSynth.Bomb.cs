using ChromaMerge.Engine.Audio;
using static ChromaMerge.Game.Screens.Sound.SynthMath;

namespace ChromaMerge.Game.Screens.Sound;

public static partial class SoundSynth
{
    private const float ExplosionSeconds = 0.9f;

    private static readonly Lazy<float[]> ExplosionSamples = new(MakeExplosion);

    public static AudioClip Explosion() => Clip("bomb_explosion", ExplosionSeconds, ExplosionSamples);

    // A deep falling thump under a burst of rumbling noise, the one sound of the game that is not a tone.
    private static float[] MakeExplosion()
    {
        // Noise from a fixed-seed generator, smoothed into a rumble that darkens as it fades.
        var state = 0x2545F491u;
        var rumble = 0f;
        return Finish(Render(ExplosionSeconds, SampleRate, t =>
        {
            state = state * 1664525u + 1013904223u;
            var white = (state >> 8) / (float)(1 << 24) * 2f - 1f;
            rumble += (0.35f - 0.25f * MathF.Min(1f, t / ExplosionSeconds)) * (white - rumble);
            return 1.2f * Envelope(t, 0.003f, 0.25f) * Glide(130f, 36f, 0.4f, t)
                + 1.6f * Envelope(t, 0.002f, 0.16f) * rumble
                + 0.25f * Envelope(t, 0.001f, 0.02f) * white;
        }), 0.6f, SampleRate);
    }
}
