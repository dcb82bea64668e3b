namespace ChromaMerge.Engine.Timing;

/// <summary>
/// The world's time. Real time follows the monotonic clock; game time follows real time scaled by
/// <see cref="TimeScale"/>, with each step clamped to <see cref="MaximumDeltaTime"/> so a stall (a debugger, a
/// dragged window) never throws the game forward by seconds.
/// </summary>
public sealed class GameTime
{
    private double _lastClock;
    private double _restStart = double.NaN;
    private float _timeScale = 1f;
    private float _maximumDeltaTime = 1f / 3f;

    internal GameTime(double clockStart)
    {
        _lastClock = clockStart;
    }

    /// <summary>Game seconds since the world started (scaled, paused at time scale 0).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started; never paused.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game duration of the last frame: its real duration, clamped, times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the last frame, unclamped and unscaled (a rest before it left out).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses every game-time wait and animation.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }

    /// <summary>The longest real step one frame turns into game time.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum step must be a positive number.");
            _maximumDeltaTime = value;
        }
    }

    internal void Advance(double clockNow)
    {
        var real = Math.Max(0.0, clockNow - _lastClock);
        var rest = 0.0;
        if (!double.IsNaN(_restStart))
        {
            rest = Math.Clamp(clockNow - _restStart, 0.0, real);
            _restStart = double.NaN;
        }

        _lastClock = clockNow;
        var active = real - rest;
        RealDeltaTime = (float)active;
        RealTime += real;
        var step = Math.Min(active, _maximumDeltaTime) * _timeScale;
        DeltaTime = (float)step;
        Time += step + rest * _timeScale;
        FrameCount++;
    }

    /// <summary>From <paramref name="clockNow"/> (or an earlier start not yet ended by a frame) until the next frame, the world rests.</summary>
    internal void BeginRest(double clockNow)
    {
        if (double.IsNaN(_restStart))
            _restStart = clockNow;
    }
}
