using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Animation;

/// <summary>
/// What the clip and state players share: speed, game or real time, and the frame tick that moves the clip.
/// Playback follows game time by default, so a time scale of 0 freezes it; <see cref="UseRealTime"/> lets a
/// pause menu animate. While the object is inactive or the player disabled, playback waits where it is.
/// </summary>
public abstract class AnimationPlayer : Component
{
    private readonly ClipPlayback _playback = new();
    private long _startFrame = -1;
    private float _speed = 1f;

    private protected AnimationPlayer()
    {
    }

    /// <summary>Clip seconds per second of (game or real) time; 0 holds the clip still.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The speed must be a finite number of at least 0.");
            _speed = value;
        }
    }

    /// <summary>Advance by real time, ignoring the time scale.</summary>
    public bool UseRealTime { get; set; }

    public bool IsPlaying => _playback.IsPlaying;

    /// <summary>The clip playing, or the one played last.</summary>
    public AnimationClip? CurrentClip => _playback.Clip;

    /// <summary>Seconds into the current clip (into the current loop of a looping clip).</summary>
    public float ClipTime => (float)_playback.Time;

    /// <summary><see cref="ClipTime"/> over the clip's length: 1 once a clip has played to its end.</summary>
    public float NormalizedTime => _playback.NormalizedTime;

    /// <summary>Stops where it is; the values last sampled stay and no further events fire.</summary>
    public void Stop()
    {
        _playback.Stop();
        Animating = false;
    }

    private protected void StartClip(AnimationClip clip)
    {
        // The frame that starts a clip samples time 0; the next frame is the first to move it on.
        _startFrame = Time.FrameCount;
        _playback.Start(clip, Object);
        Animating = _playback.IsPlaying;
    }

    protected internal sealed override void OnTick()
    {
        if (!_playback.IsPlaying || _startFrame == Time.FrameCount)
            return;
        var delta = UseRealTime ? Time.RealDeltaTime : Time.DeltaTime;
        _playback.Advance((double)delta * _speed);
        Animating = _playback.IsPlaying;
    }
}
