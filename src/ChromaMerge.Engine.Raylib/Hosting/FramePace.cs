using System.Diagnostics;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Holds the window's frames to a rate on a fixed schedule: each frame is handed to the window at its time, the
/// thread sleeping to just before it and spinning the rest. Raylib's own pace sleeps most of each frame and counts
/// the next one from whenever the sleep woke, so on a busy machine a sleep that wakes late makes its frame late,
/// and nothing wins the time back. Here a frame a little late leaves the next one less wait; only a frame more than
/// a whole period behind (after a rest, say) starts the schedule again.
/// </summary>
internal sealed class FramePace
{
    // Long enough to cover a sleep that wakes late on a loaded machine, short enough to cost little.
    private static readonly long SpinTicks = Stopwatch.Frequency * 2 / 1000;

    private long _period;
    private long _next;

    /// <summary>Frames per second to hold; 0 leaves the frames unpaced.</summary>
    public int Rate { get; private set; }

    public void SetRate(int framesPerSecond)
    {
        Rate = Math.Max(0, framesPerSecond);
        _period = Rate > 0 ? Stopwatch.Frequency / Rate : 0;
        _next = 0;
    }

    /// <summary>Waits for this frame's time; call when its picture is ready to be handed to the window.</summary>
    public void Wait()
    {
        if (_period == 0)
            return;
        var now = Stopwatch.GetTimestamp();
        if (_next == 0 || now - _next >= _period)
        {
            _next = now + _period;
            return;
        }

        var due = _next;
        _next += _period;
        while (true)
        {
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
                return;
            if (left > SpinTicks)
                Thread.Sleep((int)Math.Max(1, (left - SpinTicks) * 1000 / Stopwatch.Frequency));
            else
                Thread.SpinWait(64);
        }
    }
}
