/*
 * Drives one banner through a mediation SDK that identifies banners by id. Initialize takes the
 * SDK from the manager and subscribes to its banner events; Load then asks for a banner, and the
 * loaded or failed event moves the unit on. Showing and hiding act on the banner already created,
 * so neither requests a new ad. Dispose unsubscribes and drops the SDK reference, after which SDK
 * calls are skipped.
 */
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace AdNetworks;

/// <summary>The banner bound to the ad-mediation SDK, which owns the banner's view: created, shown, hidden and destroyed by id.</summary>
public sealed class MediatedBannerUnit : BannerAdUnit
{
    public const string UnitName = "banner";

    public bool isInitialized;
    private bool _isBannerCreated;
    private IAdMediationSdk? _sdk;

    public BannerPosition position => adPosition == Position.Top ? BannerPosition.TopCenter : BannerPosition.BottomCenter;

    public bool isBannerCreated => _isBannerCreated;

    public override void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        _unitName = UnitName;
        if (!isIdentifierValid)
            return;
        // Set before the base call, which may already show the banner when isShowOnLoad is on and
        // would then need the SDK.
        _sdk = caller.mediation;
        base.Initialize(GDPRConsent, caller);
        if (_sdk is not null)
        {
            _sdk.OnBannerLoaded += OnAdLoaded;
            _sdk.OnBannerLoadFailed += OnAdLoadFailed;
            _sdk.OnBannerClicked += OnAdClicked;
            _sdk.OnBannerExpanded += OnAdExpanded;
            _sdk.OnBannerCollapsed += OnAdCollapsed;
        }

        isInitialized = true;
    }

    /// <summary>Loading is a fresh SDK banner: destroy any old one and create it again.</summary>
    public override void Load()
    {
        // A banner that is loading, loaded or showing is left alone. After a failure the created
        // flag is still set, so _BannerDestroy must clear it or _BannerCreate would return early.
        if (storedStatus is not (LoadStatus.none or LoadStatus.failed))
            return;
        _BannerDestroy();
        _BannerCreate();
    }

    protected internal override void _ShowAds()
    {
        base._ShowAds();
        if (!string.IsNullOrEmpty(_placement))
        {
            Log("Show banner, set placement " + _placement);
            _sdk?.SetBannerPlacement(identifier, _placement);
        }

        Log("Show banner");
        _sdk?.ShowBanner(identifier);
    }

    protected internal override void _AdsNotShowedHandler() => Log("not showed!");

    public override void Hide()
    {
        Log("Hide    " + FormatTime(CurrentGameTime));
        _timeShowWait = CurrentGameTime;
        loadStatus = LoadStatus.loaded;
        // Withdraws the show request, so a later load event does not bring the banner back through
        // OnLoaded.
        _isNeedToShow = false;
        if (isIdentifierValid)
            _sdk?.HideBanner(identifier);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_sdk is null)
            return;
        _sdk.OnBannerLoaded -= OnAdLoaded;
        _sdk.OnBannerLoadFailed -= OnAdLoadFailed;
        _sdk.OnBannerClicked -= OnAdClicked;
        _sdk.OnBannerExpanded -= OnAdExpanded;
        _sdk.OnBannerCollapsed -= OnAdCollapsed;
        _sdk.DestroyBanner(identifier);
        _isBannerCreated = false;
        // A repeated Dispose stops at the null check above, and _BannerCreate can no longer create
        // a banner.
        _sdk = null;
    }

    private void _BannerCreate()
    {
        // A unit that is not bound to the SDK (disposed, or not started yet) has nothing to create a banner with.
        if (_isBannerCreated || _sdk is null || helper is null || !isCanLoad)
            return;
        // Local copies keep this request's id, position and SDK for the callback, even if the
        // fields change before it runs.
        var id = identifier;
        var where = position;
        var sdk = _sdk;
        helper?.ActionDelayedMediationDepends(() => sdk?.CreateBanner(id, where));
        loadStatus = LoadStatus.loading;
        _isBannerCreated = true;
    }

    private void _BannerDestroy()
    {
        if (_isBannerCreated)
        {
            _sdk?.DestroyBanner(identifier);
            _isBannerCreated = false;
        }

        loadStatus = LoadStatus.none;
    }

    private void OnAdLoaded(string id)
    {
        // The SDK event carries a banner id, so events for other banners are ignored.
        if (IsMine(id))
            OnLoaded();
    }

    private void OnAdLoadFailed(string id, int errorCode)
    {
        if (IsMine(id))
            OnLoadingFailed();
    }

    private void OnAdClicked(string id)
    {
        if (!IsMine(id))
            return;
        CountClick();
    }

    private void OnAdExpanded(string id)
    {
    }

    private void OnAdCollapsed(string id)
    {
    }
}
