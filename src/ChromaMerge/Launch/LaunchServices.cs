using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Launch;

/// <summary>The desktop's services with the command line's seed and fixed-step clock applied.</summary>
public static class LaunchServices
{
    /// <param name="fixedStepClock">When not null, both clocks of the world; it starts at the real UTC time, so dates stay true.</param>
    /// <param name="utcStart">When not null (and no fixed step), the calendar starts at this time and runs on in real time.</param>
    public static EngineServices Build(DataFolder data, ILog log, int? seed, ManualClock? fixedStepClock, DateTime? utcStart = null)
    {
        var desktop = EngineServices.Desktop(data, log);
        if (seed is null && fixedStepClock is null && utcStart is null)
            return desktop;
        return new EngineServices
        {
            Monotonic = (IMonotonicClock?)fixedStepClock ?? desktop.Monotonic,
            Utc = (IUtcClock?)fixedStepClock ?? (utcStart is { } start ? new ShiftedUtcClock(start) : desktop.Utc),
            Random = seed is { } s ? new SeededRandom(s) : desktop.Random,
            Log = desktop.Log,
            Urls = desktop.Urls,
            Reachability = desktop.Reachability,
            Http = desktop.Http,
            AdvertisingId = desktop.AdvertisingId,
            App = desktop.App,
            Data = desktop.Data,
            Preferences = desktop.Preferences,
            Notices = desktop.Notices,
            Writer = desktop.Writer,
        };
    }

    /// <summary>A clock for <c>--fixed-step</c> runs that starts at <paramref name="utcStart"/>, else at the machine's UTC time.</summary>
    public static ManualClock FixedStepClock(DateTime? utcStart = null) => new(utcStart ?? new SystemClock().UtcNow);

    /// <summary>The calendar from a given start, running on in real time: <c>--utc-start</c> without a fixed step.</summary>
    private sealed class ShiftedUtcClock(DateTime start) : IUtcClock
    {
        private readonly SystemClock _elapsed = new();

        public DateTime UtcNow => start.AddSeconds(_elapsed.Seconds);
    }
}
