using static ChromaMerge.Game.Screens.Sound.SynthMath;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>
/// The music: a slow pad through four seventh chords with a quiet bell arpeggio over it. Every pitch is
/// rounded to a whole number of cycles per loop, and every envelope wraps around the loop's end, so the
/// last sample runs straight on into the first.
/// </summary>
internal static class MusicLoop
{
    private const float ChordSeconds = SoundSynth.MusicSeconds / 4f;
    private const float PadOverlap = 0.9f;
    private const float PadWindow = ChordSeconds + 2f * PadOverlap;
    private const float ArpStep = 0.5f;
    private const float ArpRing = 2.5f;
    private const float Loop = SoundSynth.MusicSeconds;

    // Cmaj7, Am7, Fmaj7, G6 (MIDI notes, low to high).
    private static readonly int[][] Chords =
    [
        [48, 55, 59, 64],
        [45, 52, 55, 60],
        [41, 48, 52, 57],
        [43, 50, 55, 64],
    ];

    private static readonly int[] ArpPattern = [1, 2, 3, 2, 1, 2, 3, 0];

    public static float[] Build()
    {
        var pads = new float[Chords.Length][];
        var arps = new float[Chords.Length][];
        for (var c = 0; c < Chords.Length; c++)
        {
            pads[c] = Chords[c].Select(n => Seamless(Note(n))).ToArray();
            arps[c] = Chords[c].Select(n => Note(n + 12)).ToArray();
        }

        var samples = Render(Loop, SoundSynth.SampleRate, t =>
        {
            var s = 0f;
            for (var c = 0; c < Chords.Length; c++)
            {
                var x = Wrap(t - (c * ChordSeconds - PadOverlap));
                if (x < PadWindow)
                {
                    var w = MathF.Sin(MathF.PI * x / PadWindow);
                    s += 0.055f * w * w * Pad(pads[c], t);
                }
            }

            var steps = (int)(Loop / ArpStep);
            for (var k = 0; k < steps; k++)
            {
                var dt = Wrap(t - k * ArpStep);
                if (dt >= ArpRing)
                    continue;
                var chord = (int)(k * ArpStep / ChordSeconds) % Chords.Length;
                var note = arps[chord][ArpPattern[k % ArpPattern.Length]];
                var accent = k % 8 == 0 ? 1f : 0.7f;
                s += 0.07f * accent * Pluck(note, dt, 0.55f, 0.12f, 0.006f);
            }

            return s;
        });
        // No end fade: the loop must run on without a dip.
        return Finish(samples, 0.5f, SoundSynth.SampleRate, fadeSeconds: 0f);
    }

    // Two oscillators a sixteenth of a hertz apart give the pad a slow, gentle chorus.
    private static float Pad(float[] frequencies, float t)
    {
        var s = 0f;
        foreach (var f in frequencies)
            s += Tone(f - 1f / Loop, t, 0.18f) + Tone(f + 1f / Loop, t, 0.18f);
        return s;
    }

    /// <summary>The nearest pitch with a whole number of cycles in one loop, so its phase is the same at both ends.</summary>
    private static float Seamless(float frequency) => MathF.Round(frequency * Loop) / Loop;

    private static float Wrap(float t) => ((t % Loop) + Loop) % Loop;
}
