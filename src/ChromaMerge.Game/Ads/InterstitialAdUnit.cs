namespace AdNetworks;

/// <summary>An interstitial: runs the request's close callback when the ad it showed closes.</summary>
public abstract class InterstitialAdUnit : AdUnitDelayed
{
    protected Action? _onClosedCurrent;

    public virtual void Show(Action? onClosed, bool isForced)
    {
        _onClosedCurrent = onClosed;
        Show(isForced);
    }

    public void Show(Action? onClosed) => Show(onClosed, false);

    public override void Show()
    {
        _onClosedCurrent = null;
        Show(false);
    }
}
