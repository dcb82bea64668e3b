namespace ChromaMerge.Stats.Tests;

/// <summary>A clock the test sets by hand, for windows of a minute or a day.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
