using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>A banner: shows once loaded, and hiding returns it to loaded.</summary>
public abstract class BannerAdUnit : AdUnit
{
    public enum Position
    {
        Top = 0,
        Bottom = 1,
    }

    public Position adPosition = Position.Bottom;
    public bool isShowOnLoad;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitType = AdUnitType.banner;
        base.Initialize(GDPRConsent, caller);
        if (isShowOnLoad)
        {
            Log("Show banner on load");
            Show(true);
        }
    }

    public abstract void Hide();

    /// <summary>The banner the game asked for while it was still loading shows now that it has loaded.</summary>
    public override void OnLoaded()
    {
        base.OnLoaded();
        if (_isNeedToShow && !isWaitForShowing && storedStatus == LoadStatus.loaded)
        {
            Log("Loaded after a show request - Showing");
            Show(false);
        }
    }

    protected internal override void _ShowAds()
    {
        LogAlways("### _caller.SetBannerOverlay(true);");
        // With no manager, or one whose isShowBannerOverlay is false, the flag stays as it was.
        if (_caller is { isShowBannerOverlay: true } manager)
            manager._showBannerOverlayNow = true;
    }
}
