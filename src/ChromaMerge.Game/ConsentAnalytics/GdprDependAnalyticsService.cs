using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>
/// Base of the analytics services that may send only with the player's analytics consent (unless told to ignore
/// it) and only once the service is ready. Earlier events wait in memory and go out one per frame as soon as
/// both hold; after a refusal they are discarded. A failing send is logged, never thrown into the frame.
/// </summary>
/// <typeparam name="T">The service itself (one instance per type).</typeparam>
/// <typeparam name="TParams">What one event carries.</typeparam>
public abstract class GdprDependAnalyticsService<T, TParams> : SingletonMono<T>
    where T : GdprDependAnalyticsService<T, TParams>, new()
{
    /// <summary>One event: its name and its parameters.</summary>
    public readonly record struct EventType(string name, TParams parameters);

    public bool _isLog = true;

    /// <summary>Send without waiting for consent.</summary>
    public bool isIgnoreConsent = true;

    /// <summary>The service's name in log lines.</summary>
    public string _name = "";

    /// <summary>Events waiting to be sent, oldest first.</summary>
    public readonly Queue<EventType> queue = new();

    private GDPRConsent? _subscribedTo;

    /// <summary>An analytics answer has arrived.</summary>
    public bool _isConsentSet { get; private set; }

    /// <summary>That answer.</summary>
    public bool _isConsentAnalytics { get; private set; }

    /// <summary>The app is quitting.</summary>
    public bool isQuit { get; private set; }

    /// <summary>The sending routine is running.</summary>
    public bool _isQueueChecking { get; private set; }

    public bool _isConsentAllowed => isIgnoreConsent || (_isConsentSet && _isConsentAnalytics);

    public void LogEvent(TParams parameters) => LogEvent("", parameters);

    public void LogEvent(string name, TParams parameters)
    {
        Log("LogEvent: " + name);
        _LogEvent(name, parameters);
    }

    /// <summary>Waits, without limit, for an analytics answer, then runs <paramref name="a"/> if given.</summary>
    public IEnumerator<Wait> WaitConsent(Action? a)
    {
        Log("Start waiting consent...");
        // The answer comes in a message handled by frame code, so the window may rest while it waits.
        if (!_isConsentSet)
            yield return Wait.UntilState(() => _isConsentSet);
        Log("Waiting consent set - OK!");
        a?.Invoke();
    }

    public void Log(string msg)
    {
        if (_isLog)
            World.Log.Debug("Analytics [" + _name + "]: " + msg);
    }

    /// <summary>The service gets ready (for example, asks for an identifier).</summary>
    protected abstract void OnInitialization();

    /// <summary>The service is ready to send.</summary>
    protected abstract bool CheckConditions();

    /// <summary>Actually sends one event.</summary>
    protected abstract void SendEvent(string name, TParams parameters);

    protected override void OnFirstFrame()
    {
        if (isIgnoreConsent)
        {
            Log("Initialization...");
            Initialize();
            return;
        }

        var consent = GDPRConsent.instance;
        if (consent is null)
        {
            World.Log.Warning("Analytics [" + _name + "]: no consent component; events wait for an answer that cannot come.");
            return;
        }

        consent.OnAnalyticsConsent += onConsentAnalytics;
        _subscribedTo = consent;
    }

    /// <summary>Receives the analytics answer; every answer, a refusal too, gets the service ready again.</summary>
    protected virtual void onConsentAnalytics(bool isAnalytics)
    {
        Log("onConsentAnalytics " + (isAnalytics ? "True" : "False"));
        _isConsentSet = true;
        _isConsentAnalytics = isAnalytics;
        if (isIgnoreConsent)
            return;
        Log("Initialization...");
        Initialize();
    }

    protected override void OnQuit() => isQuit = true;

    protected override void OnSingletonDestroy()
    {
        if (!isQuit && _subscribedTo is not null)
            _subscribedTo.OnAnalyticsConsent -= onConsentAnalytics;
        _subscribedTo = null;
    }

    private void _LogEvent(string name, TParams parameters)
    {
        if (_isConsentAllowed && Ready())
        {
            Log("Send event: " + name);
            Send(name, parameters);
            return;
        }

        Log("No consent or conditions not met! Add to queue.");
        queue.Enqueue(new EventType(name, parameters));
        if (!_isQueueChecking)
        {
            Log("Waiting to send queue not started. Start waiting...");
            StartRoutine(_SendingQueue());
        }
    }

    private IEnumerator<Wait> _SendingQueue()
    {
        Log("Start waiting for send queue!");
        _isQueueChecking = true;
        Log("Wait consent..");
        if (!isIgnoreConsent)
            yield return Wait.For(WaitConsent(null));
        if (!_isConsentAllowed)
        {
            Discard();
            yield break;
        }

        Log("Wait conditions...");
        // Services get ready in frame code (a routine, an answer), so this too lets the window rest.
        if (!Ready())
            yield return Wait.UntilState(Ready);
        Log("Waiting consent and conditions OK!");
        Log("Sending events...");
        while (queue.Count > 0)
        {
            // Consent taken back while the queue drains: what has not gone yet never goes.
            if (!_isConsentAllowed)
            {
                Discard();
                yield break;
            }

            var next = queue.Dequeue();
            Send(next.name, next.parameters);
            yield return Wait.NextFrame;
        }

        _isQueueChecking = false;
        Log("Events queue sended OK!");
    }

    private void Discard()
    {
        Log($"No consent: {queue.Count} queued events discarded.");
        queue.Clear();
        _isQueueChecking = false;
    }

    private void Initialize()
    {
        try
        {
            OnInitialization();
        }
        catch (Exception e)
        {
            World.Log.Error("Analytics [" + _name + "]: initialization failed: " + e);
        }
    }

    private bool Ready()
    {
        try
        {
            return CheckConditions();
        }
        catch (Exception e)
        {
            World.Log.Error("Analytics [" + _name + "]: checking the conditions failed: " + e);
            return false;
        }
    }

    private void Send(string name, TParams parameters)
    {
        try
        {
            SendEvent(name, parameters);
        }
        catch (Exception e)
        {
            World.Log.Error("Analytics [" + _name + "]: sending '" + name + "' failed: " + e);
        }
    }
}
