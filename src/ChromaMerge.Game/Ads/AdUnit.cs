using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Util;

namespace AdNetworks;

/// <summary>
/// One ad placement filled by the SDK under one ad-unit identifier: its load state machine, load retries,
/// the decision on a show request (show now, load first, or wait for initialisation and loading), its show
/// and click counters and its log lines. A unit without identifier stands for the default unit of its type.
/// </summary>
public abstract class AdUnit
{
    /// <summary>
    /// Seconds that one waiting request may spend in total, initialisation and loading together.
    /// </summary>
    public const float _TIME_TO_WAIT = 90.0f;
    public const float RetrySeconds = 5f;

    protected string _unitName = "";
    protected AdUnitType _unitType = AdUnitType.none;
    /// <summary>
    /// Holds the manager. Dispose sets it to null and _caller puts an empty container back on the
    /// next read, so later lookups yield null instead of throwing.
    /// </summary>
    public CallerContainer? c = new();
    public bool GDPRConsent;
    public string _name = "";
    public string identifier = "";

    /// <summary>A shown ad has closed.</summary>
    public event Action? OnClosed;

    protected bool _isInitialized;
    public bool isNotReadyDebug;
    private LoadStatus _loadStatus = LoadStatus.none;

    /// <summary>Raised after each change of the stored status, with the new value.</summary>
    public event Action<LoadStatus>? onStatusChanged;

    protected bool _isNeedToShow;
    protected string _placement = "";
    /// <summary>
    /// Game time of the latest show request that passed the gates in Show; DeferredShow compares
    /// its own copy with it to detect a newer request.
    /// </summary>
    protected float _timeShowWait;

    public int counterShow { get; internal set; }

    public int counterClick { get; internal set; }

    /// <summary>
    /// True while WaitInitAndLoad is waiting. Show turns requests away meanwhile, so waits do not
    /// pile up.
    /// </summary>
    public bool isWaitForShowing { get; private set; }

    public string unitName => _unitName;

    public AdUnitType unitType => _unitType;

    public bool IsUnitInitialized => _isInitialized;

    /// <summary>The stored status, except that a loaded unit reads as loading under <see cref="isNotReadyDebug"/>.</summary>
    public LoadStatus loadStatus
    {
        // Under the debug switch a stored loaded reads as loading, which sends Show down its
        // not-ready path; the other states pass through unchanged.
        get => _loadStatus == LoadStatus.loaded && isNotReadyDebug ? LoadStatus.loading : _loadStatus;
        protected set => SetStatus(value);
    }

    /// <summary>The status as stored, never masked by the debug switch.</summary>
    public LoadStatus storedStatus => _loadStatus;

    public bool isIdentifierValid => !string.IsNullOrEmpty(identifier);

    /// <summary>Whether an SDK event about <paramref name="adUnitId"/> is this unit's.</summary>
    protected bool IsMine(string adUnitId) => isIdentifierValid && adUnitId.Contains(identifier, StringComparison.Ordinal);

    /// <summary>Counts a click on this unit's ad, for the session and in the stored total.</summary>
    protected void CountClick()
    {
        // The session count goes up first because the setter of the total logs it: the first click
        // is logged with 1.
        counterClick++;
        counterClickTotal++;
    }

    public string name => _name;

    public string placement => _placement;

    protected AdNetworksManager? _caller => (c ??= new CallerContainer()).caller;

    protected AdNetworksHelper? helper => _caller?.helper;

    protected AdsIntervals? adsTime => _caller?.adsTime;

    protected AllInOneMainThreadDispatcher? mainThreadDispatcher => _caller?.mainThreadDispatcher;

    public int counterShowTotal
    {
        get => ReadTotal("show");
        internal set => WriteTotal("show", value, "show++  ", counterShow);
    }

    public int counterClickTotal
    {
        get => ReadTotal("click");
        internal set => WriteTotal("click", value, "click++  ", counterClick);
    }

    protected float CurrentGameTime => (float)(_caller?.World.Time.Time ?? 0.0);

    /// <summary>
    /// Without a manager ads count as enabled, whereas IsInternetReachable then reads false.
    /// </summary>
    protected bool IsAdsEnabled => _caller?.AdsEnabled ?? true;

    protected bool IsInternetReachable => _caller?.World.Services.Reachability.IsInternetReachable ?? false;

    /// <summary>
    /// Key of a stored total: unit name banner, name menu and postfix show give c_banner_menu_show.
    /// Renaming a unit starts its totals afresh, and two units alike in both names share them.
    /// </summary>
    public string GetAdUnitPrefsIdentifier(string postfix) => "c_" + _unitName + "_" + _name + "_" + postfix;

    public virtual void CountersReset(bool isTotal)
    {
        // A total reset leaves the session counters alone, and the other way round. An ad on
        // screen during either reset stays counted, so the show count restarts at 1 instead of 0.
        if (isTotal)
        {
            counterClickTotal = 0;
            counterShowTotal = 0;
            if (_loadStatus == LoadStatus.showing)
                counterShowTotal = 1;
            return;
        }

        counterShow = _loadStatus == LoadStatus.showing ? 1 : 0;
        counterClick = 0;
    }

    public virtual void Initialize(bool GDPRConsent, AdNetworksManager caller)
    {
        (c ??= new CallerContainer()).caller = caller;
        // The manager is stored even for a unit without identifier, because IsLoaded needs it to
        // reach the default unit. Such a unit stays uninitialised.
        if (!isIdentifierValid)
        {
            Log("No identifier on init. Skipping.");
            return;
        }

        this.GDPRConsent = GDPRConsent;
        _isInitialized = true;
        Log("AdUnit Initialized");
        Load();
    }

    public virtual void Show() => Show(false);

    /// <summary>Asks the SDK to show the ad; the status has just become <see cref="LoadStatus.showing"/>.</summary>
    protected internal abstract void _ShowAds();

    /// <summary>A show request ended without an ad.</summary>
    protected internal abstract void _AdsNotShowedHandler();

    public virtual void SetPlacement(string placement)
    {
        Log("Set placement " + placement);
        _placement = placement ?? "";
    }

    public virtual void Show(bool isForced)
    {
        if (isWaitForShowing)
        {
            Log("Show skip, cuz unit already waiting for showing!");
            return;
        }

        Log("Show " + loadStatus + "  " + FormatTime(CurrentGameTime));
        if (_unitType != AdUnitType.rewarded_video && !IsAdsEnabled)
        {
            Log("Ads is disabled!");
            return;
        }

        _isNeedToShow = true;
        _timeShowWait = CurrentGameTime;
        var status = loadStatus;
        // Only none starts a load here. A loading unit already has one under way, and a failed one
        // is left to the retry arranged by the failure handlers.
        if (status == LoadStatus.none)
        {
            Log("Trying to show but not loaded and non loading - Load.");
            Load();
        }
        else if (status == LoadStatus.loaded)
        {
            Log("Status OK - Showing");
            // Set before the SDK call, so the show is counted and status listeners are told first.
            loadStatus = LoadStatus.showing;
            _ShowAds();
            return;
        }

        if (IsInternetReachable && isForced && _caller.Exists())
        {
            Log("Forced showing!");
            // Copied to a local so the closure keeps the time of this request; reading the field
            // later would compare it with itself.
            var stamp = _timeShowWait;
            _caller.StartRoutine(WaitInitAndLoad(() => DeferredShow(stamp)));
            return;
        }

        // Reached when the ad is not loaded and the request is unforced, offline or without a
        // manager. A load started above still goes on and serves a later request.
        _AdsNotShowedHandler();
    }

    /// <summary>Whether the unit can show at once; a unit without identifier answers for the default unit of its type.</summary>
    public bool IsLoaded()
    {
        if (!isIdentifierValid)
        {
            var fallback = GetDefaultUnitSameType();
            // The default unit itself may have no identifier: it can never load, and must not ask itself again.
            if (fallback is null || ReferenceEquals(fallback, this) || !fallback.isIdentifierValid)
                return false;
            // Goes one step at most: the fallback has an identifier, so its own call skips this
            // branch.
            return fallback.IsLoaded();
        }

        return _isInitialized && !isNotReadyDebug && _loadStatus == LoadStatus.loaded;
    }

    public AdUnit? GetDefaultUnitSameType() => _unitType switch
    {
        AdUnitType.banner => _caller?.GetBanner(""),
        AdUnitType.interstitial => _caller?.GetInterstitial(""),
        AdUnitType.rewarded_video => _caller?.GetRewardedVideo(""),
        _ => null,
    };

    /// <summary>
    /// The unit lets go of the manager and the SDK and starts afresh: what it knew of the SDK's ad (loading,
    /// loaded) no longer holds once it stops listening, so a new start loads again, and a deferred show is cancelled.
    /// </summary>
    public virtual void Dispose()
    {
        loadStatus = LoadStatus.none;
        _isInitialized = false;
        isWaitForShowing = false;
        c = null;
        Log("Unit Dispose");
    }

    public virtual void Load()
    {
        // The base step only moves the status; it sends no request itself.
        if (isCanLoad)
            loadStatus = LoadStatus.loading;
    }

    protected bool isCanLoad
    {
        get
        {
            // This check reads the masked status, the next one the stored status. A loaded unit
            // under the debug switch therefore stops here, and without the switch it stops below.
            if (loadStatus == LoadStatus.loading)
            {
                Log("Already loading");
                return false;
            }

            if (_loadStatus == LoadStatus.loaded)
            {
                Log("Already loaded");
                return false;
            }

            if (!IsAdsEnabled && _unitType != AdUnitType.rewarded_video)
            {
                Log("Not load! Ads disabled!");
                return false;
            }

            return true;
        }
    }

    public virtual void OnLoadingFailed()
    {
        Log("Load failed " + loadStatus);
        loadStatus = LoadStatus.failed;
        // Without a manager, as after Dispose, the unit stays failed and no retry is arranged.
        if (helper is not { } h)
            return;
        // A timed retry makes sense only with a connection; offline, Load is handed over to run
        // when the connection returns. If another load has begun by then, isCanLoad turns the
        // retry away.
        if (h.isInternetConnectionAvailable)
        {
            Log("Retry after 5s...");
            h.ActionDelayed(Load, RetrySeconds);
        }
        else
        {
            Log("NO INTERNET - waiting");
            h.WaitInternetConnection(Load);
        }
    }

    public virtual void OnShowFailed()
    {
        Log("Show Failed - Retry after 5s...");
        loadStatus = LoadStatus.failed;
        helper?.ActionDelayed(Load, RetrySeconds);
    }

    public virtual void OnLoaded()
    {
        Log("Loaded " + loadStatus);
        loadStatus = LoadStatus.loaded;
    }

    public virtual void _OnClosed()
    {
        Log("Closed " + loadStatus);
        // The status leaves showing before listeners run, and Load comes last. If a listener has
        // already started a load through Show, isCanLoad turns this one away.
        loadStatus = LoadStatus.none;
        RaiseClosed();
        Load();
    }

    /// <summary>Writes prefix + type word + name + message; before initialisation always, after it as the manager's logging says.</summary>
    public void Log(string message)
    {
        string prefix;
        if (!_isInitialized)
            prefix = "### ADS [NOT-INTIED] ";
        else if (_caller is { } manager && manager.isLog)
            prefix = "### ADS ";
        else
            return;
        LogSink?.Debug(prefix + _unitName + " " + _name + ": " + message);
    }

    /// <summary>Lines that are written whatever the logging setting.</summary>
    protected void LogAlways(string line) => LogSink?.Debug(line);

    protected static string FormatTime(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to the world in SingletonScope, so a unit can log before Initialize gives it a
    /// manager.
    /// </summary>
    private ILog? LogSink => _caller?.World.Log ?? SingletonScope.World?.Log;

    private void SetStatus(LoadStatus value)
    {
        // Repeating the stored status does nothing, so one show is not counted twice and listeners
        // hear real changes only.
        if (value == _loadStatus)
            return;
        if (value == LoadStatus.showing)
        {
            counterShow++;
            counterShowTotal++;
            Log("Show++   " + counterShow);
        }

        _loadStatus = value;
        Log("Status changed: " + value);
        // Raised after the field is written. Under the debug switch a listener receives loaded
        // while loadStatus still reads loading.
        onStatusChanged?.Invoke(value);
    }

    protected void RaiseClosed() => OnClosed?.Invoke();

    private void DeferredShow(float stamp)
    {
        // Exact float equality works because stamp is an unaltered copy of the field. The request
        // is repeated unforced, so it cannot start another wait.
        if (stamp == _timeShowWait)
        {
            LogAlways("SHOW  " + FormatTime(stamp) + " == " + FormatTime(_timeShowWait));
            Show();
        }
        else
        {
            LogAlways("Not show! : " + FormatTime(stamp) + " == " + FormatTime(_timeShowWait));
        }
    }

    public IEnumerator<Wait> WaitInitAndLoad(Action action)
    {
        if (!isIdentifierValid)
        {
            Log("No identifier. Skip.");
            yield break;
        }

        Log("Wait initAndLoad");
        isWaitForShowing = true;
        // One timer serves both loops: 20 seconds spent on initialisation leave 70 for loading.
        var timer = 0f;
        var world = _caller?.World;
        while (!_isInitialized && timer < _TIME_TO_WAIT)
        {
            yield return Wait.NextFrame;
            timer += world?.Time.DeltaTime ?? 0f;
        }

        while ((isNotReadyDebug || _loadStatus != LoadStatus.loaded) && timer < _TIME_TO_WAIT)
        {
            yield return Wait.NextFrame;
            timer += world?.Time.DeltaTime ?? 0f;
        }

        if (timer <= _TIME_TO_WAIT)
        {
            Log("Wait OK!");
            if (!_isNeedToShow)
            {
                Log("Show dismissed!");
            }
            else if (isWaitForShowing)
            {
                Log("SHOWING after waiting");
                // Cleared before the action runs, because DeferredShow leads back into Show, which
                // refuses requests while this is true.
                isWaitForShowing = false;
                action();
            }
            else
            {
                Log("Cancelled by NoWaiting!");
            }
        }
        else
        {
            Log("Wait FAIL (" + FormatTime(timer) + ")");
        }

        isWaitForShowing = false;
    }

    protected int ReadTotal(string postfix) => Preferences?.GetInt(GetAdUnitPrefsIdentifier(postfix), 0) ?? 0;

    protected void WriteTotal(string postfix, int value, string line, int runCounter)
    {
        Preferences?.SetInt(GetAdUnitPrefsIdentifier(postfix), value);
        Log(line + runCounter);
    }

    /// <summary>
    /// With neither a manager nor a scope world this is null: totals read as 0 and writes are
    /// dropped.
    /// </summary>
    private ChromaMerge.Engine.Storage.PreferenceStore? Preferences =>
        (_caller?.World ?? SingletonScope.World)?.Services.Preferences;
}
