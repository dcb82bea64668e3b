using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace ChromaMerge.Engine.Timing;

/// <summary>The machine's clocks. The one place that may read them; everything else gets them injected.</summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The injection root of time.")]
public sealed class SystemClock : IMonotonicClock, IUtcClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}
