using ChromaMerge.Engine.Audio;
using static ChromaMerge.Game.Screens.Sound.SynthMath;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>
/// Makes every sound of the game from sines: soft plucks and glides for the effects, a slow pad with a
/// bell arpeggio for the music. The samples are computed once per process, when a clip is first needed;
/// each call wraps them in a new clip, so every world (and its backend) owns its own clips.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Four chords of four seconds; the loop joins without a seam.</summary>
    public const float MusicSeconds = 16f;

    private const float ButtonSeconds = 0.07f;
    private const float GameOverSeconds = 1.5f;
    private const float GameStartSeconds = 0.85f;
    private const float SpawnSeconds = 0.35f;
    private const float LineSeconds = 0.55f;
    private const float PlacementSeconds = 0.16f;
    private const float HighscoreSeconds = 1.4f;
    private const float PopSeconds = 0.09f;
    private const float MergeSeconds = 0.5f;
    private const float DropSeconds = 0.13f;
    private const float NoDropSeconds = 0.3f;

    private static readonly Lazy<float[]> ButtonSamples = new(MakeButton);
    private static readonly Lazy<float[]> GameOverSamples = new(MakeGameOver);
    private static readonly Lazy<float[]> GameStartSamples = new(MakeGameStart);
    private static readonly Lazy<float[]> SpawnSamples = new(MakeSpawn);
    private static readonly Lazy<float[]> LineSamples = new(MakeLineCompleted);
    private static readonly Lazy<float[]> PlacementSamples = new(MakePlacement);
    private static readonly Lazy<float[]> HighscoreSamples = new(MakeNewHighscore);
    private static readonly Lazy<float[]> PopSamples = new(MakePop);
    private static readonly Lazy<float[]> MergeSamples = new(MakeMerge);
    private static readonly Lazy<float[]> DropSamples = new(MakeDrop);
    private static readonly Lazy<float[]> NoDropSamples = new(MakeNoDrop);
    private static readonly Lazy<float[]> MusicSamples = new(MusicLoop.Build);

    public static AudioClip ButtonClick() => Clip("button_click", ButtonSeconds, ButtonSamples);

    public static AudioClip GameOver() => Clip("game_over", GameOverSeconds, GameOverSamples);

    public static AudioClip GameStart() => Clip("game_start", GameStartSeconds, GameStartSamples);

    public static AudioClip TetrimoSpawn() => Clip("tetrimo_spawn", SpawnSeconds, SpawnSamples);

    public static AudioClip LineCompleted() => Clip("line_completed", LineSeconds, LineSamples);

    public static AudioClip TetrimoPlacement() => Clip("tetrimo_placement", PlacementSeconds, PlacementSamples);

    public static AudioClip NewHighscore() => Clip("new_highscore", HighscoreSeconds, HighscoreSamples);

    public static AudioClip Pop() => Clip("pop", PopSeconds, PopSamples);

    public static AudioClip Merge() => Clip("merge", MergeSeconds, MergeSamples);

    public static AudioClip Drop() => Clip("drop", DropSeconds, DropSamples);

    public static AudioClip NoDrop() => Clip("no_drop", NoDropSeconds, NoDropSamples);

    public static AudioClip Music() => Clip("music_loop", MusicSeconds, MusicSamples);

    // The samples are made when a backend first needs them (never in a silent run), once per process.
    private static AudioClip Clip(string name, float seconds, Lazy<float[]> samples) =>
        AudioClip.Generated(name, seconds, SampleRate, () => samples.Value);

    // A short downward tick, like a soft key.
    private static float[] MakeButton() =>
        Finish(Render(ButtonSeconds, SampleRate, t => Envelope(t, 0.002f, 0.018f) * Glide(1250f, 700f, 0.05f, t)), 0.42f, SampleRate);

    // A falling minor triad that settles low: the game has ended, gently.
    private static float[] MakeGameOver() =>
        Finish(Render(GameOverSeconds, SampleRate, t =>
            Pluck(Note(67), t, 0.32f, 0.3f)
            + Pluck(Note(63), t - 0.18f, 0.32f, 0.3f)
            + 1.1f * Pluck(Note(60), t - 0.36f, 0.7f, 0.3f)
            + 0.5f * Pluck(Note(48), t - 0.36f, 0.8f, 0.1f)), 0.5f, SampleRate);

    // A quick rising major arpeggio.
    private static float[] MakeGameStart() =>
        Finish(Render(GameStartSeconds, SampleRate, t =>
            Pluck(Note(72), t, 0.22f)
            + Pluck(Note(76), t - 0.07f, 0.22f)
            + Pluck(Note(79), t - 0.14f, 0.22f)
            + 1.1f * Pluck(Note(84), t - 0.21f, 0.4f)), 0.45f, SampleRate);

    // Three light blips as the new shapes slide in.
    private static float[] MakeSpawn() =>
        Finish(Render(SpawnSeconds, SampleRate, t =>
            Pluck(Note(79), t, 0.07f, 0.15f)
            + Pluck(Note(83), t - 0.05f, 0.07f, 0.15f)
            + Pluck(Note(86), t - 0.10f, 0.09f, 0.15f)), 0.3f, SampleRate);

    private static float[] MakeLineCompleted() =>
        Finish(Render(LineSeconds, SampleRate, t =>
            Pluck(Note(84), t, 0.3f) + Pluck(Note(88), t, 0.3f) + Pluck(Note(91), t - 0.02f, 0.3f)
            + 0.4f * Envelope(t, 0.005f, 0.05f) * Glide(700f, 1500f, 0.08f, t)), 0.45f, SampleRate);

    // A soft wooden knock.
    private static float[] MakePlacement() =>
        Finish(Render(PlacementSeconds, SampleRate, t =>
            Envelope(t, 0.002f, 0.05f) * Glide(210f, 150f, 0.05f, t)
            + 0.3f * Envelope(t, 0.001f, 0.012f) * Glide(900f, 600f, 0.02f, t)), 0.5f, SampleRate);

    // A little fanfare: arpeggio up, then a shimmering chord.
    private static float[] MakeNewHighscore() =>
        Finish(Render(HighscoreSeconds, SampleRate, t =>
        {
            var s = Pluck(Note(72), t, 0.18f) + Pluck(Note(76), t - 0.08f, 0.18f) + Pluck(Note(79), t - 0.16f, 0.18f)
                + Pluck(Note(84), t - 0.24f, 0.2f) + Pluck(Note(88), t - 0.32f, 0.2f);
            var chord = t - 0.42f;
            if (chord > 0f)
            {
                var wobble = 1f + 0.003f * MathF.Sin(2f * MathF.PI * 5.5f * chord);
                s += 0.8f * (Pluck(Note(84) * wobble, chord, 0.55f) + Pluck(Note(88) * wobble, chord, 0.55f)
                    + Pluck(Note(91) * wobble, chord, 0.55f));
            }

            return s;
        }), 0.5f, SampleRate);

    // A bubble: a quick upward glide.
    private static float[] MakePop() =>
        Finish(Render(PopSeconds, SampleRate, t => Envelope(t, 0.002f, 0.03f) * Glide(320f, 950f, 0.04f, t)), 0.42f, SampleRate);

    // A bright two-note chime with a rising swish.
    private static float[] MakeMerge() =>
        Finish(Render(MergeSeconds, SampleRate, t =>
            Pluck(Note(88), t, 0.22f, 0.2f)
            + 0.8f * Pluck(Note(95), t - 0.05f, 0.25f, 0.2f)
            + 0.35f * Envelope(t, 0.004f, 0.03f) * Glide(600f, 1300f, 0.06f, t)), 0.45f, SampleRate);

    // A short tock as a shape settles onto the board.
    private static float[] MakeDrop() =>
        Finish(Render(DropSeconds, SampleRate, t =>
            Envelope(t, 0.002f, 0.035f) * Glide(460f, 330f, 0.03f, t)
            + 0.35f * Envelope(t, 0.001f, 0.015f) * MathF.Sin(2f * MathF.PI * 920f * t)), 0.45f, SampleRate);

    // Two soft falling notes: "not there".
    private static float[] MakeNoDrop() =>
        Finish(Render(NoDropSeconds, SampleRate, t =>
            Pluck(Note(64), t, 0.08f, 0.1f) + Pluck(Note(59), t - 0.09f, 0.12f, 0.1f)), 0.35f, SampleRate);
}
