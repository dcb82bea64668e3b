using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Audio;

/// <summary>
/// A backend that plays nothing yet keeps every voice "playing" for its clip's length over its pitch, by the
/// world's real time, so headless runs and machines without sound behave like the real thing. Keeps the
/// volumes it is given, for tests and debug views.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Finished voices are swept at this many, even if nobody calls Update.
    private const int SweepThreshold = 64;

    private readonly GameTime _time;
    private readonly Dictionary<long, Voice> _voices = [];
    private long _lastId;

    public SilentAudioBackend(GameTime time)
    {
        _time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var voice in _voices.Values)
            {
                if (IsPlaying(voice))
                    count++;
            }

            return count;
        }
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(pitch) || pitch <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "The pitch must be a finite number above 0.");
        if (_voices.Count >= SweepThreshold)
            Update();
        var id = ++_lastId;
        _voices[id] = new Voice(clip, _time.RealTime, (double)clip.Length / pitch, loop, Math.Clamp(volume, 0f, 1f));
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice) => _voices.Remove(voice.Id);

    public void StopAll() => _voices.Clear();

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
            _voices[voice.Id] = v with { Volume = Math.Clamp(volume, 0f, 1f) };
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && IsPlaying(v);

    public void SetMasterVolume(float volume) => MasterVolume = Math.Clamp(volume, 0f, 1f);

    public void Update()
    {
        foreach (var (id, voice) in _voices)
        {
            if (!IsPlaying(voice))
                _voices.Remove(id);
        }
    }

    /// <summary>The volume a voice was given (before the master volume); 0 for one that is not playing.</summary>
    public float VolumeOf(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && IsPlaying(v) ? v.Volume : 0f;

    /// <summary>The clip a voice plays; null for one that is not playing.</summary>
    public AudioClip? ClipOf(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) && IsPlaying(v) ? v.Clip : null;

    private bool IsPlaying(in Voice voice) => voice.Loop || _time.RealTime - voice.Start < voice.Duration;

    private readonly record struct Voice(AudioClip Clip, double Start, double Duration, bool Loop, float Volume);
}
