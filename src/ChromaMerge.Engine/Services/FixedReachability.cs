namespace ChromaMerge.Engine.Services;

/// <summary>Reachability decided by the caller; settable so a test can go offline mid-run.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(bool isInternetReachable)
    {
        IsInternetReachable = isInternetReachable;
    }

    public bool IsInternetReachable { get; set; }
}
