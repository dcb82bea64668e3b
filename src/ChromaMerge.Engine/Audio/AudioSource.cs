using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Audio;

/// <summary>
/// Plays sounds from an object. Sounds run in real time: pausing the game (time scale 0) does not stop or
/// stretch them. A sound plays for its clip's length over its pitch; a looping one until stopped.
/// Deactivating the object, disabling or destroying the source stops all its sounds, one-shots included.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> _oneShots = [];
    private AudioSystem? _system;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    // The main clip's voice and how it was started (Pitch and Loop may change while it plays).
    private AudioVoice _voice;
    private int _voiceGeneration;
    private double _startRealTime;
    private float _playingPitch = 1f;
    private bool _playingLoop;
    private AudioClip? _playingClip;

    /// <summary>The clip <see cref="Play"/> plays. Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            StopMain();
        }
    }

    /// <summary>0..1 (values outside are clamped); applies at once to everything this source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a number.");
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolumes();
        }
    }

    /// <summary>Playback rate; 2 plays twice as fast and half as long. Read when a sound starts.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The pitch must be a finite number above 0.");
            _pitch = value;
        }
    }

    /// <summary>Whether <see cref="Play"/> loops. Read when the clip starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Start <see cref="Clip"/> each time the source is enabled (music on a scene's start).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Silences this source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
                return;
            _mute = value;
            PushVolumes();
        }
    }

    /// <summary>The main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => IsLive(_voice, _voiceGeneration);

    /// <summary>Seconds into the main clip (wrapped for a loop); 0 when it is not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying || _playingClip is null)
                return 0f;
            var elapsed = (Time.RealTime - _startRealTime) * _playingPitch;
            double length = _playingClip.Length;
            if (length <= 0)
                return 0f;
            return (float)(_playingLoop ? elapsed % length : Math.Min(elapsed, length));
        }
    }

    /// <summary>The backend's handle to the main clip; <see cref="AudioVoice.None"/> when nothing was played.</summary>
    public AudioVoice Voice => _voice;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main clip if it plays; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
            return;
        if (_clip is null)
        {
            World.Log.Warning($"AudioSource on '{Name}': Play() without a clip.");
            return;
        }

        StopMain();
        var system = GetSystem();
        _voice = system.Backend.Play(_clip, MainVolume, _pitch, Loop);
        _voiceGeneration = system.BackendGeneration;
        _startRealTime = Time.RealTime;
        _playingPitch = _pitch;
        _playingLoop = Loop;
        _playingClip = _clip;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (float.IsNaN(volumeScale) || volumeScale < 0f)
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "The volume scale must be a number of at least 0.");
        if (!CanPlay("PlayOneShot"))
            return;
        if (clip is null)
        {
            World.Log.Warning($"AudioSource on '{Name}': PlayOneShot without a clip.");
            return;
        }

        PruneOneShots();
        var system = GetSystem();
        var voice = system.Backend.Play(clip, OneShotVolume(volumeScale), _pitch, loop: false);
        _oneShots.Add(new OneShot(voice, volumeScale, system.BackendGeneration));
    }

    /// <summary>Stops every sound of this source, one-shots included.</summary>
    public void Stop()
    {
        StopMain();
        var backend = _system?.Backend;
        if (backend is not null)
        {
            foreach (var shot in _oneShots)
            {
                if (shot.Generation == _system!.BackendGeneration)
                    backend.Stop(shot.Voice);
            }
        }

        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && _clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    private float MainVolume => _mute ? 0f : _volume;

    private float OneShotVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private AudioSystem GetSystem() => _system ??= AudioSystem.Of(World);

    private bool CanPlay(string call)
    {
        if (IsActiveAndEnabled)
            return true;
        World.Log.Warning($"AudioSource on '{Name}': {call} ignored, the source is not active and enabled.");
        return false;
    }

    private bool IsLive(AudioVoice voice, int generation) =>
        voice.IsValid && _system is not null && generation == _system.BackendGeneration && _system.Backend.IsPlaying(voice);

    private void StopMain()
    {
        if (IsLive(_voice, _voiceGeneration))
            _system!.Backend.Stop(_voice);
        _voice = AudioVoice.None;
        _playingClip = null;
    }

    private void PruneOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!IsLive(_oneShots[i].Voice, _oneShots[i].Generation))
                _oneShots.RemoveAt(i);
        }
    }

    private void PushVolumes()
    {
        if (_system is null)
            return;
        var backend = _system.Backend;
        if (IsLive(_voice, _voiceGeneration))
            backend.SetVolume(_voice, MainVolume);
        foreach (var shot in _oneShots)
        {
            if (IsLive(shot.Voice, shot.Generation))
                backend.SetVolume(shot.Voice, OneShotVolume(shot.Scale));
        }
    }

    private readonly record struct OneShot(AudioVoice Voice, float Scale, int Generation);
}
