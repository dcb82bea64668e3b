namespace ChromaMerge.Engine.Timing;

/// <summary>Seconds since an arbitrary start; never goes backwards.</summary>
public interface IMonotonicClock
{
    double Seconds { get; }
}
