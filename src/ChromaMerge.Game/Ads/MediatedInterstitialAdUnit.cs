/*
 * Runs an interstitial through repeated load, show and close rounds on SDK events. SDK
 * initialisation triggers Load, a load event for this id goes to OnLoaded, and _ShowAds asks the
 * SDK to display the ad. When the ad is hidden, _OnClosed moves to the frame thread, where
 * FinishClose runs the request's callback and loads the next ad. A unit without a valid identifier
 * subscribes to nothing and passes show requests to the default unit of its type.
 */
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace AdNetworks;

/// <summary>The interstitial bound to the ad-mediation SDK: its events drive the unit's state machine.</summary>
public sealed class MediatedInterstitialAdUnit : InterstitialAdUnit
{
    public const string UnitName = "interstitial";

    private IAdMediationSdk? _sdk;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitType = AdUnitType.interstitial;
        _unitName = UnitName;
        // Runs before the identifier check, so a unit without an identifier is still set up;
        // ShowThroughDefault relies on its interval check.
        base.Initialize(GDPRConsent, caller);
        if (!isIdentifierValid)
            return;
        _sdk = caller.mediation;
        if (_sdk is null)
            return;
        _sdk.OnSdkInitialized += OnSdkInitialized;
        _sdk.OnInterstitialLoaded += OnAdLoaded;
        _sdk.OnInterstitialLoadFailed += OnAdLoadFailed;
        _sdk.OnInterstitialDisplayFailed += OnAdDisplayFailed;
        _sdk.OnInterstitialDisplayed += OnAdDisplayed;
        _sdk.OnInterstitialClicked += OnAdClicked;
        _sdk.OnInterstitialHidden += OnAdHidden;
    }

    public override void Dispose()
    {
        // Null when Initialize never subscribed or Dispose already ran, so a repeated call skips
        // the unsubscribing.
        if (_sdk is not null)
        {
            _sdk.OnSdkInitialized -= OnSdkInitialized;
            _sdk.OnInterstitialLoaded -= OnAdLoaded;
            _sdk.OnInterstitialLoadFailed -= OnAdLoadFailed;
            _sdk.OnInterstitialDisplayFailed -= OnAdDisplayFailed;
            _sdk.OnInterstitialDisplayed -= OnAdDisplayed;
            _sdk.OnInterstitialClicked -= OnAdClicked;
            _sdk.OnInterstitialHidden -= OnAdHidden;
            _sdk = null;
        }

        base.Dispose();
    }

    /// <summary>The one the manager calls; a unit without identifier hands the request to the default unit.</summary>
    public override void Show(Action? onClosed, bool isForced)
    {
        if (!isIdentifierValid)
        {
            ShowThroughDefault(isForced);
            return;
        }

        // The base stores onClosed and then calls Show(isForced), which lands in the override
        // below.
        base.Show(onClosed, isForced);
    }

    public override void Show(bool isForced)
    {
        if (!isIdentifierValid)
        {
            ShowThroughDefault(isForced);
            return;
        }

        base.Show(isForced);
    }

    public override void Load()
    {
        if (!isCanLoad)
            return;
        base.Load();
        Log("Load interstitial " + identifier);
        var id = identifier;
        // The id is fixed now, but _sdk is read when the action runs, so a load still waiting when
        // the unit is disposed does nothing.
        helper?.ActionDelayedMediationDepends(() => _sdk?.LoadInterstitial(id));
    }

    protected internal override void _ShowAds()
    {
        // The pause is requested before the SDK is asked to show, so it comes ahead of the ad.
        _caller?.TriggerPauseForAds();
        if (string.IsNullOrEmpty(_placement))
        {
            Log("Show interstitial");
            _sdk?.ShowInterstitial(identifier);
        }
        else
        {
            Log("Show interstitial with placement " + _placement);
            _sdk?.ShowInterstitial(identifier, _placement);
        }
    }

    protected internal override void _AdsNotShowedHandler() => Log("not showed!");

    /// <summary>Closing runs on the frame thread at the dispatcher's next tick, wherever the SDK reported it.</summary>
    public override void _OnClosed()
    {
        // With no dispatcher the close runs at once, on the thread that reported it.
        var dispatcher = mainThreadDispatcher;
        if (dispatcher is null)
        {
            FinishClose();
            return;
        }

        dispatcher.Enqueue(FinishClose);
    }

    private void FinishClose()
    {
        base._OnClosed();
        var callback = _onClosedCurrent;
        // Cleared before the call, so a callback that requests another show can store its own
        // callback without it being wiped here, and the old one runs once.
        _onClosedCurrent = null;
        callback?.Invoke();
        Load();
    }

    private void ShowThroughDefault(bool isForced)
    {
        Log("(default_identifier) check only intervals...");
        // This unit's own intervals decide, and isForced does not skip them; it is only passed on
        // to the default unit.
        if (!IsShowAllowed())
        {
            Log("(default_identifier) dismissed by intervals");
            return;
        }

        Log("(default_identifier) intervals is OK - show default ads");
        var fallback = GetDefaultUnitSameType();
        // Without these checks, a default unit that is this one or has no identifier would come
        // back into this method through Show and could recurse.
        if (fallback is null || ReferenceEquals(fallback, this) || !fallback.isIdentifierValid)
        {
            // The default unit has no identifier either: nothing can ever show here.
            Log("not showed!");
            return;
        }

        fallback.Show(isForced);
    }

    /// <summary>
    /// Load tests isCanLoad itself, so this event can arrive in any state.
    /// </summary>
    private void OnSdkInitialized(AdSdkConfiguration configuration) => Load();

    private void OnAdLoaded(string id)
    {
        if (IsMine(id))
            OnLoaded();
    }

    private void OnAdLoadFailed(string id, int errorCode)
    {
        if (IsMine(id))
            OnLoadingFailed();
    }

    private void OnAdDisplayFailed(string id, int errorCode)
    {
        // A failed display goes to OnShowFailed and not directly to _OnClosed, which OnAdHidden
        // calls.
        if (IsMine(id))
            OnShowFailed();
    }

    private void OnAdDisplayed(string id)
    {
    }

    private void OnAdClicked(string id)
    {
        if (!IsMine(id))
            return;
        CountClick();
    }

    private void OnAdHidden(string id)
    {
        if (IsMine(id))
            _OnClosed();
    }
}
