using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Ads;

/// <summary>
/// The one entry point through which the game shows ads. Hands the user's consent to the SDK, starts it,
/// initialises the ad units once it is ready, keeps the ads-enabled flag, and serves the show, hide and
/// readiness requests of the rest of the game. Kept across scene loads.
/// </summary>
public sealed partial class AdNetworksManager : SingletonMono<AdNetworksManager>
{
    public const string DefaultAdsEnabledPrefKey = "ALLINONE_ADS_ENABLED";
    public const float UnitsInitDelaySeconds = 0.1f;
    public const int SdkInitDelayFrames = 3;

    public string networkAppId = "";
    public string mediationSdkKey = "HouseAds_ChromaMerge-desktop-746da61d059c8481a01bd63ad89cff1bb892d855419f8e5bc600835de";
    public AdsSettings? settingsDefault;
    private AdsSettings? _adsSettingsToUse;
    public bool autoInitialize = true;
    public string adsEnabledPrefKey = DefaultAdsEnabledPrefKey;
    private AdNetworksHelper? _helper;
    private AllInOneMainThreadDispatcher? _mainThreadDispatcher;
    public bool isShowBannerOverlay = true;
    public bool isShowBannerOverlayAlways = true;
    private SceneObject? _bannerOverlay;
    public bool _isLog = true;
    public bool isMediationDebugging;
    private bool _isNotReadyDebug;
    private AdsIntervals? _intervals;

    /// <summary>Raised just before a full-screen ad shows.</summary>
    public event Action? onPauseForAds;

    private bool _gdprConcent;
    private bool _isMediationInitSubscribed;
    private float _initTime;
    private IAdMediationSdk? _mediation;
    private readonly List<(string UnitName, string Placement, bool IsForced)> _bannerRequestsBeforeInit = [];
    private Routine? _bannerWait;

    // The banner the game last asked for and has not hidden since; a restart of the ads brings it back.
    private (string UnitName, string Placement)? _bannerWanted;

    // Between a restart and the units' new start the units in use are disposed and must not be asked anything.
    private bool _unitsPending;

    /// <summary>The SDK; the one the scene gave, else the house-ad SDK of this world, found on first use.</summary>
    public IAdMediationSdk? mediation
    {
        get => _mediation ??= World.FindComponent<HouseAdSdk>(includeInactive: true);
        set => _mediation = value;
    }

    public bool IsInitialized { get; private set; }

    public AdsSettings? adUnitsCurrent => _adsSettingsToUse;

    public AdNetworksHelper helper => _helper ??= new AdNetworksHelper(this);

    public bool isLog => _isLog;

    public AdsIntervals? adsTime => _intervals;

    /// <summary>The dispatcher on the manager's own object, added when missing.</summary>
    public AllInOneMainThreadDispatcher mainThreadDispatcher
    {
        get
        {
            if (_mainThreadDispatcher.Exists())
                return _mainThreadDispatcher;
            _mainThreadDispatcher = GetComponent<AllInOneMainThreadDispatcher>() ?? Object.AddComponent<AllInOneMainThreadDispatcher>();
            return _mainThreadDispatcher;
        }
    }

    public float secondsAfterInit => (float)(World.Time.Time - _initTime);

    public bool consent => _gdprConcent;

    /// <summary>The ads-enabled flag: only a stored 1 enables (missing reads as 1). It never holds back rewarded videos.</summary>
    public bool AdsEnabled
    {
        get => World.Services.Preferences.GetInt(adsEnabledPrefKey, 1) == 1;
        set => World.Services.Preferences.SetInt(adsEnabledPrefKey, value ? 1 : 0);
    }

    public bool isBlockLoading
    {
        get => _isNotReadyDebug;
        set
        {
            _isNotReadyDebug = value;
            if (_adsSettingsToUse is not null)
                _adsSettingsToUse.isNotReadyDebug = value;
        }
    }

    /// <summary>Read: the overlay is there and on. Write: make it when missing, then switch it.</summary>
    public bool _showBannerOverlayNow
    {
        get => _bannerOverlay.Exists() && _bannerOverlay.ActiveSelf;
        set
        {
            if (!_bannerOverlay.Exists())
            {
                _bannerOverlay = World.CreateObject(BannerOverlay.ObjectName, Object);
                _bannerOverlay.AddComponent<BannerOverlay>();
            }

            _bannerOverlay.SetActive(value);
        }
    }

    public SceneObject? bannerOverlayObject => _bannerOverlay;

    protected override void AwakeSingleton()
    {
        Log("#ADS: Awake Adnetworks");
        _helper ??= new AdNetworksHelper(this);
        _intervals = new AdsIntervals(World.Services.Preferences, World.Services.Utc, World.Log);
        _intervals.Initialize();
        if (autoInitialize && !IsInitialized && settingsDefault is not null)
            Initialize(settingsDefault, true);
        if (isShowBannerOverlay && isShowBannerOverlayAlways)
            _showBannerOverlayNow = true;
    }

    protected override void OnSingletonDestroy()
    {
        _intervals?.Dispose();
        if (_mediation is not null && _isMediationInitSubscribed)
            _mediation.OnSdkInitialized -= OnMediationSdkInitialized;
    }

    /// <summary>
    /// Starts (or restarts) the ads with the scene's settings and the user's answer to the ads consent. This is
    /// where the consent answer comes in: nothing is loaded before a call to it (or the automatic start).
    /// </summary>
    public void Initialize(bool GDPRConsent)
    {
        if (settingsDefault is null)
        {
            Log("### ADS: INIT skipped: no ad settings");
            return;
        }

        // Settings → Privacy sends the answers again even when nothing changed; the ads then go on as they are.
        if (ReferenceEquals(_adsSettingsToUse, settingsDefault) && _gdprConcent == GDPRConsent)
        {
            Log("### ADS: INIT skipped: the same consent (" + (GDPRConsent ? "True" : "False") + ") again");
            return;
        }

        Initialize(settingsDefault, GDPRConsent);
    }

    public void Initialize(AdsSettings settings, bool GDPRConsent)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Log("### ADS: INIT");
        Log("### ADS: INIT   " + settings.bannerUnits.adUnit.identifier + "  " + (GDPRConsent ? "True" : "False"));
        var wanted = _bannerWanted;
        if (_adsSettingsToUse is not null)
        {
            Reset();
            _unitsPending = true;
        }

        _bannerWanted = wanted;
        _adsSettingsToUse = settings;
        _gdprConcent = GDPRConsent;
        StartRoutine(_SetConsent(GDPRConsent));
        StartRoutine(_Init());
    }

    public void Reset()
    {
        Log("#ADS: Reset");
        HideBanner();
        if (_adsSettingsToUse is not null)
        {
            _adsSettingsToUse.Dispose();
            _adsSettingsToUse = null;
        }
    }

    public IEnumerator<Wait> WaitForInit(Action action)
    {
        Log("#ADS: Waiting for init");
        // Checked this frame and every later one; set by frame code only, so a resting window may wait for it.
        if (!IsInitialized)
            yield return Wait.UntilState(() => IsInitialized);
        action();
    }

    public void TriggerPauseForAds()
    {
        Log("#ADS: Trigger paause for ads");
        if (onPauseForAds is null)
            return;
        Log("#ADS: Triggered paause for ads OK");
        onPauseForAds();
    }

    public void SetBannerOverlay(bool isBannerShowing)
    {
        if (isShowBannerOverlay)
            _showBannerOverlayNow = isBannerShowing;
    }

    private IEnumerator<Wait> _SetConsent(bool consent)
    {
        yield return Wait.NextFrame;
        Log("### ADS: INIT set consent");
        mediation?.SetHasUserConsent(consent);
    }

    private IEnumerator<Wait> _Init()
    {
        for (var i = 0; i < SdkInitDelayFrames; i++)
            yield return Wait.NextFrame;
        Log("### ADS: INIT 1");
        var sdk = mediation;
        if (sdk is null)
        {
            Log("### ADS: INIT no mediation SDK in this world");
            yield break;
        }

        if (!_isMediationInitSubscribed)
        {
            Log("### ADS: INIT subscribing to the SDK initialised event");
            sdk.OnSdkInitialized += OnMediationSdkInitialized;
            _isMediationInitSubscribed = true;
            Log("### ADS: INIT 2");
        }

        Log("### ADS: INIT initialising the mediation SDK");
        sdk.Initialize();
    }

    private void OnMediationSdkInitialized(AdSdkConfiguration configuration)
    {
        Log("### ADS: Mediation SDK initialised, consent dialog state: " + configuration.ConsentDialogState + " Init AdUnits!");
        helper.ActionDelayed(() =>
        {
            IsInitialized = true;
            _initTime = (float)World.Time.Time;
            if (isMediationDebugging)
                mediation?.ShowMediationDebugger();
            Log("### ADS: AdUnits Inited!");
            _adsSettingsToUse?.Initialize(_gdprConcent, this);
            _unitsPending = false;
            if (_bannerWanted is { } banner)
                ShowBanner(banner.UnitName, banner.Placement);
        }, UnitsInitDelaySeconds);
    }

    private void Log(string line)
    {
        if (_isLog)
            World.Log.Debug(line);
    }

    private void LogWarning(string line)
    {
        if (_isLog)
            World.Log.Warning(line);
    }
}
