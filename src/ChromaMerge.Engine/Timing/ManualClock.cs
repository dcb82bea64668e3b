/*
 * Keeps elapsed seconds and a UTC date that Advance moves together, while setting UtcNow shifts
 * the date alone.
 */
namespace ChromaMerge.Engine.Timing;

/// <summary>A clock that only moves when told to; for tests and fixed-step runs.</summary>
public sealed class ManualClock : IMonotonicClock, IUtcClock
{
    public ManualClock(DateTime? utcStart = null)
    {
        // SpecifyKind only relabels the value, without converting it: a local 14:00 becomes 14:00
        // UTC.
        UtcNow = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    public DateTime UtcNow { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot go backwards.");
        Seconds += seconds;
        UtcNow = UtcNow.AddSeconds(seconds);
    }
}
