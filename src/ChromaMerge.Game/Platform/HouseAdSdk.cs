using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The house-ad SDK: an in-process stand-in for an ad-mediation SDK that fills its ads with the game's own
/// tips and features. Requests are decided on a worker thread; answers come back through the main-thread
/// dispatcher after the scene's latency, so no call blocks a frame and no event fires inside the call that
/// caused it. One per world, kept across scene loads.
/// </summary>
public sealed partial class HouseAdSdk : Component, IAdMediationSdk
{
    public const string CallbacksObjectName = "HouseAdsCallbacks";

    private static readonly TimeSpan WorkerSettleTimeout = TimeSpan.FromSeconds(2);

    public HouseAdsSettings settings = HouseAdsSettings.Default;
    public int seed = 1;

    /// <summary>
    /// Time that moves only when told (tests, fixed-step runs) is simulated: each frame then waits for the
    /// worker's answers, a matter of microseconds, so a run plays the same every time.
    /// </summary>
    public bool settleWorkerEachFrame;

    private readonly Dictionary<string, FullWindowSlot> _fullWindow = [];
    private readonly Dictionary<string, BannerSlot> _banners = [];
    private HouseAdWorker? _worker;
    private AllInOneMainThreadDispatcher? _dispatcher;
    private bool _initializing;
    private bool? _hasUserConsent;
    private int _generation;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent last handed over, or none.</summary>
    public bool? HasUserConsent => _hasUserConsent;

    /// <summary>The full-window ad on screen, or none.</summary>
    public HouseAdView? ShowingView { get; private set; }

    /// <summary>Load requests still being decided on the worker thread.</summary>
    public int PendingRequests => _worker?.InFlight ?? 0;

    public event Action<AdSdkConfiguration>? OnSdkInitialized;

    public event Action<string>? OnInterstitialLoaded;

    public event Action<string, int>? OnInterstitialLoadFailed;

    public event Action<string, int>? OnInterstitialDisplayFailed;

    public event Action<string>? OnInterstitialDisplayed;

    public event Action<string>? OnInterstitialClicked;

    public event Action<string>? OnInterstitialHidden;

    public event Action<string>? OnRewardedAdLoaded;

    public event Action<string, int>? OnRewardedAdLoadFailed;

    public event Action<string>? OnRewardedAdDisplayed;

    public event Action<string, int>? OnRewardedAdDisplayFailed;

    public event Action<string>? OnRewardedAdHidden;

    public event Action<string>? OnRewardedAdClicked;

    public event Action<string, AdReward>? OnRewardedAdReceivedReward;

    public event Action<string>? OnBannerLoaded;

    public event Action<string, int>? OnBannerLoadFailed;

    public event Action<string>? OnBannerClicked;

    // House banners never expand; the events exist for the units that listen to them.
#pragma warning disable CS0067
    public event Action<string>? OnBannerExpanded;

    public event Action<string>? OnBannerCollapsed;
#pragma warning restore CS0067

    protected override void OnCreate()
    {
        var first = World.FindComponent<HouseAdSdk>(includeInactive: true);
        if (first is not null && !ReferenceEquals(first, this))
        {
            // One SDK per process, as on a phone: a copy from a scene reload goes.
            World.Destroy(Object);
            return;
        }

        World.KeepAcrossScenes(Object);
        _dispatcher = GetComponent<AllInOneMainThreadDispatcher>() ?? Object.AddComponent<AllInOneMainThreadDispatcher>();
        _worker = new HouseAdWorker(settings, seed, Answer, World.Log);
    }

    protected override void OnTick()
    {
        if (settleWorkerEachFrame && _worker is { InFlight: > 0 } worker && !worker.WaitUntilIdle(WorkerSettleTimeout))
            World.Log.Warning("House ads: the worker did not answer in time");
    }

    protected override void OnDestroy()
    {
        _worker?.Dispose();
        _worker = null;
    }

    /// <summary>Blocks until the worker has answered every request, or the time is up; for tests and fixed-step runs.</summary>
    public bool WaitForWorker(TimeSpan timeout) => _worker?.WaitUntilIdle(timeout) ?? true;

    public void SetHasUserConsent(bool hasUserConsent) => _hasUserConsent = hasUserConsent;

    public void Initialize()
    {
        if (IsInitialized)
        {
            Post(() => Each(OnSdkInitialized, h => h(Configuration)));
            return;
        }

        if (_initializing)
            return;
        _initializing = true;
        StartRoutine(InitializeRoutine());
    }

    private IEnumerator<Wait> InitializeRoutine()
    {
        yield return Wait.RealSeconds(settings.InitializeSeconds);
        IsInitialized = true;
        _initializing = false;
        World.Log.Debug("House ads: ready");
        Raise(() => Each(OnSdkInitialized, h => h(Configuration)));
    }

    private AdSdkConfiguration Configuration => new(
        _hasUserConsent is null ? ConsentDialogState.Unknown : ConsentDialogState.Applies,
        _hasUserConsent ?? false);

    public void ShowMediationDebugger() => HouseAdDebuggerView.Open(this);

    public void LoadInterstitial(string adUnitId) => LoadFullWindow(HouseAdKind.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(HouseAdKind.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null) => ShowFullWindow(HouseAdKind.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => LoadFullWindow(HouseAdKind.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(HouseAdKind.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null) => ShowFullWindow(HouseAdKind.Rewarded, adUnitId, placement);

    /// <summary>Runs on the worker thread: the answer waits out its latency on the frame side.</summary>
    private void Answer(HouseAdAnswer answer) => _dispatcher?.Enqueue(Deliver(answer));

    private IEnumerator<Wait> Deliver(HouseAdAnswer answer)
    {
        if (answer.LatencySeconds > 0f)
            yield return Wait.RealSeconds(answer.LatencySeconds);
        if (answer.Request.Kind == HouseAdKind.Banner)
            CompleteBanner(answer);
        else
            CompleteFullWindow(answer);
    }

    private void Submit(HouseAdKind kind, string adUnitId, int generation)
    {
        if (_worker is null)
            return;
        _worker.Settings = settings;
        _worker.Submit(new HouseAdRequest(kind, adUnitId, generation, World.Services.Reachability.IsInternetReachable));
    }

    /// <summary>Raises an event at the dispatcher's next tick; a listener that throws is logged, never passed on.</summary>
    private void Post(Action raise)
    {
        if (_dispatcher is null)
            return;
        _dispatcher.Enqueue(() => Raise(raise));
    }

    /// <summary>Calls every listener on its own, so one that throws neither stops the others nor reaches the frame.</summary>
    private void Each<T>(T? handlers, Action<T> invoke) where T : Delegate
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                invoke((T)handler);
            }
            catch (Exception e)
            {
                World.Log.Error($"House ads: a listener failed: {e}");
            }
        }
    }

    private void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            World.Log.Error($"House ads: a listener failed: {e}");
        }
    }

    private void LogInfo(string line) => World.Log.Debug("House ads: " + line);
}
