using ChromaMerge.Engine.Audio;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>
/// Plays the short effects, each on a copy of <see cref="baseSource"/> of its own that goes when the sound
/// ends, so effects overlap freely; and keeps the master volume on the one sound switch.
/// </summary>
public sealed class SoundsManager : Component
{
    public const int ButtonSoundIndex = 0;
    public const int GameOverSoundIndex = 1;
    public const int GameStartSoundIndex = 2;
    public const int TetrimoSpawnIndex = 3;
    public const int LineCompletedIndex = 4;
    public const int TetrimoPlacementIndex = 5;
    public const int NewHighscoreIndex = 6;
    public const int PopSoundIndex = 7;
    public const int EffectCount = 8;

    /// <summary>Added to a clip's name to name the source that plays it.</summary>
    public const string PlayingSuffix = " (playing)";

    public static SoundsManager? instance
    {
        get => WorldInstance<SoundsManager>.Current;
        set => WorldInstance<SoundsManager>.Current = value;
    }

    /// <summary>
    /// The one sound switch of the calling code's world (the whole app, in a window's run); not stored, so every
    /// launch starts with sound on.
    /// </summary>
    public static bool audioEnabled
    {
        get => World.Current is not { } world || SoundSwitch.Of(world).On;
        set
        {
            if (World.Current is { } world)
                SoundSwitch.Of(world).On = value;
        }
    }

    public const string SoundOffLine = "Sound switched off.";
    public const string SoundOnLine = "Sound switched on.";

    /// <summary>Flips the one sound switch, as every screen's sound button does, and says which way it went.</summary>
    public static bool FlipAudioEnabled(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        audioEnabled = !audioEnabled;
        log.Info(audioEnabled ? SoundOnLine : SoundOffLine);
        return audioEnabled;
    }

    /// <summary>The source every effect's copy is made from (volume and pitch); built from a template.</summary>
    public AudioSource? baseSource;

    /// <summary>The effects by index; a missing one makes its operation do nothing.</summary>
    public AudioClip?[] gameSounds = new AudioClip?[EffectCount];

    private AudioSystem? _audio;

    protected override void OnCreate()
    {
        instance = this;
        _audio = AudioSystem.Of(World);
    }

    protected override void OnDestroy()
    {
        WorldInstance<SoundsManager>.Release(this);
    }

    /// <summary>Effects and music alike fall silent through the master volume; they still run their course.</summary>
    protected override void OnTick()
    {
        var volume = audioEnabled ? 1f : 0f;
        if (_audio is not null && _audio.MasterVolume != volume)
            _audio.MasterVolume = volume;
    }

    public void Play(AudioClip? clip)
    {
        if (clip is null)
            return;
        if (!baseSource.Exists())
        {
            World.Log.Warning($"No base source to play '{clip.Name}' on.");
            return;
        }

        StartRoutine(PlayAndDestroySource(clip));
    }

    public void PlayButtonSound() => PlayEffect(ButtonSoundIndex);

    public void PlayGameOverSound() => PlayEffect(GameOverSoundIndex);

    public void PlayGameStartSound() => PlayEffect(GameStartSoundIndex);

    public void PlayTetrimoSpawn() => PlayEffect(TetrimoSpawnIndex);

    public void PlayLineCompleted() => PlayEffect(LineCompletedIndex);

    public void PlayTetrimoPlacement() => PlayEffect(TetrimoPlacementIndex);

    public void PlayNewHighscore() => PlayEffect(NewHighscoreIndex);

    public void PlayPopSound() => PlayEffect(PopSoundIndex);

    private void PlayEffect(int index)
    {
        if (gameSounds is not null && index < gameSounds.Length)
            Play(gameSounds[index]);
    }

    private IEnumerator<Wait> PlayAndDestroySource(AudioClip clip)
    {
        var copy = World.Instantiate(baseSource!.Object, Transform);
        copy.Name = clip.Name + PlayingSuffix;
        copy.SetActive(true);
        var source = copy.GetComponent<AudioSource>();
        if (source is null)
        {
            World.Log.Warning($"The base source's copy has no audio source to play '{clip.Name}'.");
            World.Destroy(copy);
            yield break;
        }

        source.Clip = clip;
        source.Play();
        while (source.Exists() && source.IsPlaying)
            yield return Wait.EndOfFrame;
        if (copy.Exists())
            World.Destroy(copy);
    }

    private sealed class SoundSwitch
    {
        public volatile bool On = true;

        public static SoundSwitch Of(World world) => world.Slots.GetOrAdd(static () => new SoundSwitch());
    }
}
