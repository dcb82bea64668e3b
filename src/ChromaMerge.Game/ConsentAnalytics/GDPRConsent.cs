using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>
/// Collects the player's consent for personalised ads and for analytics through the consent plug-in, once per
/// start and once internet is reachable. Keeps both answers for the run, switches the engine's usage statistics
/// by the analytics answer and announces each answer through a scene-bound and a code event. The plug-in
/// answers by messages to this object, whose name is made unique at creation so it can address exactly it.
/// </summary>
public sealed partial class GDPRConsent : Component, IMessageReceiver
{
    public const string AnalyticsEnabledLastTimeKey = "_isAnalyticsEnabledLastTime";
    public const string PUBLISHER_ID_DEFAULT = "pub-0000000000000000";
    public const string DefaultPublisherIdWarning = "USE DEFAULT GDPR PULISHER ID";
    public const float RequestDelaySeconds = 0.1f;
    public const float InternetCheckIntervalSeconds = 5f;

    private static GDPRConsent? _instance
    {
        get => WorldInstance<GDPRConsent>.Current;
        set => WorldInstance<GDPRConsent>.Current = value;
    }

    /// <summary>Write log lines.</summary>
    public bool isLog = true;

    /// <summary>The ad network publisher identifier handed to the plug-in; blank means the default.</summary>
    public string publisherID = "";

    /// <summary>Scene-bound listeners of the ads answer.</summary>
    public Action<bool>? onAdsConsent;

    /// <summary>Scene-bound listeners of the analytics answer.</summary>
    public Action<bool>? onAnalyticsConsent;

    /// <summary>Raised with the ads answer, after <see cref="onAdsConsent"/>.</summary>
    public event Action<bool>? OnAdsConsent;

    /// <summary>Raised with the analytics answer, after <see cref="onAnalyticsConsent"/>.</summary>
    public event Action<bool>? OnAnalyticsConsent;

    public static GDPRConsent? instance => _instance.Exists() ? _instance : null;

    public bool _isConsentAdsSet { get; private set; }

    public bool _isConsentAds { get; private set; }

    public bool _isConsentAnalyticsSet { get; private set; }

    public bool _isConsentAnalytics { get; private set; }

    /// <summary>Whether analytics were on at the end of the last run, as the preference store says (off unless set).</summary>
    public bool isAnalyticsEnabledLastTime
    {
        get => World.Services.Preferences.GetInt(AnalyticsEnabledLastTimeKey, 0) == 1;
        set => World.Services.Preferences.SetInt(AnalyticsEnabledLastTimeKey, value ? 1 : 0);
    }

    public bool isInternetConnectionAvailable => World.Services.Reachability.IsInternetReachable;

    public void submitUserConsentAds(string value)
    {
        Log("GDPRConsent: submitUserConsentAds called with value:" + value);
        var answer = IsYes(value);
        _isConsentAdsSet = true;
        _isConsentAds = answer;
        Raise(onAdsConsent, answer, nameof(onAdsConsent));
        Raise(OnAdsConsent, answer, nameof(OnAdsConsent));
    }

    public void submitUserConsentAnalytics(string value)
    {
        Log("GDPRConsent: submitUserConsentAnalytics called with value:" + value);
        var answer = IsYes(value);
        _isConsentAnalyticsSet = true;
        _isConsentAnalytics = answer;
        Raise(onAnalyticsConsent, answer, nameof(onAnalyticsConsent));
        Raise(OnAnalyticsConsent, answer, nameof(OnAnalyticsConsent));
        UsageStatistics.SetEnabled(answer);
    }

    bool IMessageReceiver.OnMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(submitUserConsentAds):
                submitUserConsentAds(argument);
                return true;
            case nameof(submitUserConsentAnalytics):
                submitUserConsentAnalytics(argument);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Opens the plug-in's dialog so the player can change the answers; the new ones arrive as messages.</summary>
    public void ChangeConsent() => ShowConsent(publisherID, Object.Name);

    public void WaitInternetConnection(Action a) => StartRoutine(_WaitInternetConnection(a));

    /// <summary>Runs <paramref name="a"/> after <paramref name="delay"/> seconds of real time.</summary>
    public IEnumerator<Wait> Delayed(Action a, float delay)
    {
        yield return Wait.RealSeconds(delay);
        a();
    }

    protected override void OnCreate()
    {
        if (_instance.Exists())
        {
            World.Destroy(Object);
            return;
        }

        _instance = this;
        World.KeepAcrossScenes(Object);
        Object.Name = Object.Name + "_" + Object.InstanceId;
        UsageStatistics.SetEnabled(isAnalyticsEnabledLastTime);
        if (string.IsNullOrEmpty(publisherID?.Replace(" ", "", StringComparison.Ordinal)))
        {
            if (isLog)
                World.Log.Warning(DefaultPublisherIdWarning);
            publisherID = PUBLISHER_ID_DEFAULT;
        }
    }

    protected override void OnFirstFrame() => StartRoutine(Delayed(_GetConsent, RequestDelaySeconds));

    protected override void OnDestroy()
    {
        WorldInstance<GDPRConsent>.Release(this);
    }

    private void _GetConsent()
    {
        if (isInternetConnectionAvailable)
        {
            Log("GDPRConsent: Get consent!");
            GetConsent(publisherID, Object.Name);
        }
        else
        {
            Log("GDPRConsent: No internet connection!");
            var receiver = Object.Name;
            var publisher = publisherID;
            WaitInternetConnection(() => GetConsent(publisher, receiver));
        }
    }

    private IEnumerator<Wait> _WaitInternetConnection(Action a)
    {
        Log("GDPRConsent: Start waiting for internet connection");
        while (true)
        {
            if (isInternetConnectionAvailable)
            {
                Log("GDPRConsent: Internet connection wait - OK!");
                a();
                yield break;
            }

            Log("GDPRConsent: Check internet connection...");
            yield return Wait.Seconds(InternetCheckIntervalSeconds);
        }
    }

    private static bool IsYes(string? value) => string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);

    // Each listener on its own: one that throws must not keep the answer from the others (the ads, the analytics).
    private void Raise(Action<bool>? handlers, bool answer, string what)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(answer);
            }
            catch (Exception e)
            {
                World.Log.Error($"GDPRConsent: a listener of {what} failed: {e}");
            }
        }
    }

    private void Log(string message)
    {
        if (isLog)
            World.Log.Debug(message);
    }
}
