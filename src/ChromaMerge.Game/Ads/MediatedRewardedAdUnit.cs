/*
 * Loads and shows rewarded videos through the mediation SDK and tells the requester whether the
 * reward was earned. Initialize binds the SDK and subscribes to its events; Dispose undoes both.
 * Show leaves the callback with the base class, _ShowAds asks the SDK for the ad, and the SDK's
 * events drive the rest: display clears _isRewarded, the reward event sets it, and hiding hands it
 * out through InvokeAndClear. A unit without a valid identifier binds no SDK and forwards its
 * requests to the default unit.
 */
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace AdNetworks;

/// <summary>The rewarded video bound to the ad-mediation SDK.</summary>
public sealed class MediatedRewardedAdUnit : RewardedAdUnit
{
    public const string UnitName = "rewarded";

    /// <summary>
    /// Null before Initialize, without a valid identifier and after Dispose; the ?. calls then do
    /// nothing.
    /// </summary>
    private IAdMediationSdk? _sdk;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitType = AdUnitType.rewarded_video;
        _unitName = UnitName;
        // Bound first: the start's own load asks the SDK at once, not only through the delayed second request.
        _sdk = isIdentifierValid ? caller.mediation : null;
        base.Initialize(GDPRConsent, caller);
        if (!isIdentifierValid)
        {
            Log("No identifier - skip");
            return;
        }

        if (_sdk is null)
            return;
        _sdk.OnRewardedAdLoaded += OnAdLoaded;
        _sdk.OnRewardedAdLoadFailed += OnAdLoadFailed;
        _sdk.OnRewardedAdDisplayed += OnAdDisplayed;
        _sdk.OnRewardedAdDisplayFailed += OnAdDisplayFailed;
        _sdk.OnRewardedAdHidden += OnAdHidden;
        _sdk.OnRewardedAdClicked += OnAdClicked;
        _sdk.OnRewardedAdReceivedReward += OnAdReceivedReward;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_sdk is null)
            return;
        _sdk.OnRewardedAdLoaded -= OnAdLoaded;
        _sdk.OnRewardedAdLoadFailed -= OnAdLoadFailed;
        _sdk.OnRewardedAdDisplayed -= OnAdDisplayed;
        _sdk.OnRewardedAdDisplayFailed -= OnAdDisplayFailed;
        _sdk.OnRewardedAdHidden -= OnAdHidden;
        _sdk.OnRewardedAdClicked -= OnAdClicked;
        _sdk.OnRewardedAdReceivedReward -= OnAdReceivedReward;
        // A delayed request from Load reads this field only when it runs, so clearing it turns a
        // pending one into a no-op.
        _sdk = null;
    }

    /// <summary>The one the manager calls; a unit without identifier hands the request, callback and all, to the default unit.</summary>
    public override void Show(Action<bool>? onRewardVideoWatched, bool isForced)
    {
        if (isIdentifierValid)
        {
            // isForced changes nothing on this path, since the base's Show(bool) passes true on
            // whatever it is given.
            base.Show(onRewardVideoWatched, isForced);
            return;
        }

        Log("(default_identifier) check only intervals...");
        if (!IsShowAllowed())
        {
            Log("(default_identifier) dismissed by intervals");
            return;
        }

        Log("(default_identifier) intervals is OK - show default ads");
        // The self check prevents endless recursion. A fallback that passes has a valid
        // identifier, so its Show takes the first branch and the request is forwarded only once.
        if (GetDefaultUnitSameType() is not MediatedRewardedAdUnit fallback || ReferenceEquals(fallback, this) || !fallback.isIdentifierValid)
        {
            // The default unit has no identifier either: it can never show, so the request ends unrewarded.
            Log("Not showed! OnReward(false)");
            onRewardVideoWatched?.Invoke(false);
            return;
        }

        fallback.Show(onRewardVideoWatched, isForced);
    }

    public override void Load()
    {
        if (!isCanLoad)
            return;
        var id = identifier;
        _sdk?.LoadRewardedAd(id);
        base.Load();
        // The second request reuses the captured id, so both ask for the same ad even if
        // identifier changes in between.
        helper?.ActionDelayedMediationDepends(() => _sdk?.LoadRewardedAd(id));
    }

    protected internal override void _ShowAds()
    {
        _caller?.TriggerPauseForAds();
        if (string.IsNullOrEmpty(_placement))
        {
            Log("Show rewarded");
            _sdk?.ShowRewardedAd(identifier);
        }
        else
        {
            Log("Show rewarded with placement " + _placement);
            _sdk?.ShowRewardedAd(identifier, _placement);
        }
    }

    protected internal override void _AdsNotShowedHandler()
    {
        Log("Not showed! OnReward(false)");
        _isRewarded = false;
        InvokeAndClear();
    }

    private void OnAdLoaded(string id)
    {
        if (!IsMine(id))
            return;
        Log("OnRewardedAdLoadedEvent");
        OnLoaded();
    }

    private void OnAdLoadFailed(string id, int errorCode)
    {
        if (!IsMine(id))
            return;
        Log("OnRewardedAdLoadFailedEvent");
        OnLoadingFailed();
    }

    private void OnAdDisplayed(string id)
    {
        if (!IsMine(id))
            return;
        Log("OnRewardedAdDisplayedEvent");
        // Counts displays, not earned rewards. This counter goes up first because the setter of
        // counterRewardTotal passes it on to WriteTotal.
        counterReward++;
        counterRewardTotal++;
        _isRewarded = false;
    }

    private void OnAdDisplayFailed(string id, int errorCode)
    {
        if (!IsMine(id))
            return;
        Log("OnRewardedAdFailedToDisplayEvent");
        _isRewarded = false;
        // Hands false to the waiting callback and clears it before the base handles the failure.
        InvokeAndClear();
        OnShowFailed();
    }

    private void OnAdHidden(string id)
    {
        if (!IsMine(id))
            return;
        Log("OnRewardedAdHiddenEvent");
        // Delivers and clears the callback first, so the InvokeAndClear inside _OnClosed finds
        // none left to call. Displayed, rewarded, hidden gives the callback true; displayed,
        // hidden gives it false.
        InvokeAndClear();
        _OnClosed();
    }

    // Every click counts, whatever its id.
    private void OnAdClicked(string id)
    {
        CountClick();
    }

    private void OnAdReceivedReward(string id, AdReward reward)
    {
        var matches = IsMine(id);
        Log("Rewarded " + id + " " + identifier + " " + (matches ? "True" : "False"));
        // Only marks the reward; the callback waits until the ad is hidden.
        if (matches)
            _isRewarded = true;
    }
}
