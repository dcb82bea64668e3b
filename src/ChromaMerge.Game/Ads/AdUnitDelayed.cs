/*
 * Puts interval rules and the ad-break spinner in front of the show logic of AdUnit. Show checks
 * the intervals first, then hands a forced or loaded request to the spinner, whose callbacks show
 * the ad or report that none was shown. Without a spinner the request goes to the base class, and
 * closing an ad starts the cooldown.
 */
using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>
/// A full-screen unit that obeys the interval rules on every show request, shows through the ad-break
/// spinner when there is one, and adds the cooldown when its ad closes.
/// </summary>
public abstract class AdUnitDelayed : AdUnit
{
    public IntervalsSettings intervals = new();
    public bool _isShowAdsBreakPopup;

    public bool isShowAdBreakPopup => _isShowAdsBreakPopup;

    public bool IsShowAllowed() => intervals.isAdsAllowed;

    public bool IsReady() => IsLoaded() && IsShowAllowed();

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        base.Initialize(GDPRConsent, caller);
        // Runs after the base call, which has filled c, so the intervals share the unit's
        // container.
        intervals.Init(c ?? new CallerContainer(caller));
    }

    public override void Show(bool isForced)
    {
        if (!IsShowAllowed() && !isForced)
        {
            Log("Can't show (not allowed by delay)");
            _AdsNotShowedHandler();
            return;
        }

        var spinner = LoadingScreenPopup.instance;
        if (spinner is null)
        {
            base.Show(isForced);
            return;
        }

        if (isForced || IsLoaded())
        {
            Log("Show with spinner...");
            spinner.Show(this, () =>
            {
                Log("SHOW AFTER spinner");
                // This path bypasses base.Show, so it sets the status itself; that is what counts
                // the show.
                loadStatus = LoadStatus.showing;
                _ShowAds();
            }, () =>
            {
                Log("Can't show AFTER spinner");
                _AdsNotShowedHandler();
            });
            return;
        }

        Log("Can't show with spinner (not loaded)");
        _AdsNotShowedHandler();
    }

    public override void _OnClosed()
    {
        Log("_Closed! (add cooldown)");
        var spinner = LoadingScreenPopup.instance;
        if (spinner is not null && spinner.isShowing)
            spinner.Hide();
        // Added before the base call raises OnClosed, so listeners already meet the new cooldown.
        intervals.AddCooldown();
        base._OnClosed();
    }
}
