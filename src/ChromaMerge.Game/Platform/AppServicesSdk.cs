using System.Collections.Concurrent;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// The app-services SDK of the desktop, in process: a start-up check of its own files on a worker thread, the
/// install's registration token, and push messages dropped as files into its inbox folder (a server, or the
/// team testing a campaign, writes them there). Work runs off the frame thread; everything it reports back —
/// the check's continuation, the token, each message — runs on the frame thread, in its frame tick, and asks a
/// resting window for that frame. The inbox is looked into by a timer of its own, so a window at rest stays at
/// rest until a message comes. One per launch, found or made with <see cref="Of"/>; it survives scene loads, as
/// an SDK outlives the screens.
/// </summary>
public sealed partial class AppServicesSdk : Component
{
    public const string ObjectName = "AppServicesSdk";
    public const string FolderName = "app-services";
    public const string InboxFolderName = "push-inbox";
    public const string TokenFileName = "registration-token";
    public const float DefaultInboxPollSeconds = 15f;

    private static readonly TimeSpan FirstLookDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan CheckWaitAtShutdown = TimeSpan.FromSeconds(2);

    private readonly ConcurrentQueue<Action> _frameQueue = new();
    private readonly object _scanLock = new();
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private volatile bool _listening;
    private Timer? _poll;
    private string _folder = string.Empty;
    private string _inbox = string.Empty;
    private volatile string? _token;
    private volatile bool _available;
    private Task _check = Task.CompletedTask;
    private Task _scan = Task.CompletedTask;
    private World? _world;

    /// <summary>Seconds between two looks into the inbox while someone listens for messages; read when the check passes.</summary>
    public float inboxPollSeconds = DefaultInboxPollSeconds;

    /// <summary>The SDK's folder in the data folder.</summary>
    public string Folder => _folder;

    /// <summary>Where push messages arrive, one JSON file each.</summary>
    public string InboxFolder => _inbox;

    /// <summary>Raised with the install's token once the check has passed; a late subscriber gets it too.</summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value is not null && _token is { } token)
                Post(() => value(this, new TokenReceivedEventArgs(token)));
        }

        remove => _tokenReceived -= value;
    }

    /// <summary>The work running off the frame thread now (the check, a look into the inbox), for shutdown and tests.</summary>
    public Task Work
    {
        get
        {
            lock (_scanLock)
                return Task.WhenAll(_check, _scan);
        }
    }

    /// <summary>Raised for each message that arrives, on the frame thread; the inbox is looked into only while someone listens.</summary>
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            _messageReceived += value;
            _listening = _messageReceived is not null;
        }

        remove
        {
            _messageReceived -= value;
            _listening = _messageReceived is not null;
        }
    }

    public static AppServicesSdk Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindComponent<AppServicesSdk>(includeInactive: true) is { } existing)
            return existing;
        var host = world.CreateObject(ObjectName);
        world.KeepAcrossScenes(host);
        return host.AddComponent<AppServicesSdk>();
    }

    /// <summary>
    /// Checks the SDK's files and repairs what it can on a worker thread, then runs <paramref name="continuation"/>
    /// with the result on the frame thread. The returned task ends when the check has (not the continuation).
    /// </summary>
    public Task CheckAndFixDependenciesAsync(Action<DependencyStatus> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var folder = Folder;
        var inbox = InboxFolder;
        _check = Task.Run(() =>
        {
            var status = CheckAndFix(folder, inbox, out var token);
            if (status == DependencyStatus.Available)
            {
                _token = token;
                _available = true;
                StartPolling();
                if (_tokenReceived is { } listeners && token is not null)
                    Post(() => listeners(this, new TokenReceivedEventArgs(token)));
            }

            Post(() => continuation(status));
        });
        return _check;
    }

    /// <summary>Looks into the inbox now (once the check has passed); the task ends when the messages are queued.</summary>
    public Task ScanInboxNow()
    {
        lock (_scanLock)
        {
            if (!_available)
                return Task.CompletedTask;
            if (_scan.IsCompleted)
            {
                var now = _world?.Services.Utc.UtcNow ?? DateTime.MinValue;
                _scan = Task.Run(() => ScanInbox(_inbox, now));
            }
            return _scan;
        }
    }

    protected override void OnCreate()
    {
        _world = World;
        _folder = Path.Combine(World.Services.Data.Path, FolderName);
        _inbox = Path.Combine(_folder, InboxFolderName);
    }

    protected override void OnDestroy()
    {
        lock (_scanLock)
        {
            _available = false;
            _poll?.Dispose();
            _poll = null;
        }

        // The SDK goes with its world, at shutdown: a check or look still making its folders would make them again after a
        // temporary data folder was removed. It touches a few small files; the wait is bounded all the same.
        try
        {
            Work.Wait(CheckWaitAtShutdown);
        }
        catch (AggregateException)
        {
            // The check reports its own failures through the continuation.
        }
    }

    protected override void OnTick()
    {
        while (_frameQueue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                World.Log.Error($"App services: a listener failed: {e}");
            }
        }
    }

    /// <summary>Hands <paramref name="action"/> to the frame thread, waking a resting window; safe from any thread.</summary>
    private void Post(Action action)
    {
        _frameQueue.Enqueue(action);
        _world?.RequestFrame();
    }

    private void StartPolling()
    {
        var period = TimeSpan.FromSeconds(Math.Max(0.01f, inboxPollSeconds));
        // The first look comes soon after start, so messages that came while the game was closed show at launch.
        var first = period < FirstLookDelay ? period : FirstLookDelay;
        lock (_scanLock)
        {
            if (_poll is null && _available)
                _poll = new Timer(_ => LookIfListened(), null, first, period);
        }
    }

    private void LookIfListened()
    {
        if (_listening)
            ScanInboxNow();
    }

    // One look shows at most one message box, however many came: the first, with a word on how many more wait.
    private void DeliverAll(List<PushMessage> messages, int stillInInbox)
    {
        var shown = messages.Where(static m => m.Title.Length > 0 || m.Body.Length > 0).ToList();
        if (shown.Count > 0)
        {
            var first = shown[0];
            var more = shown.Count - 1 + stillInInbox;
            var body = more == 0 ? first.Body : $"{first.Body}{(first.Body.Length > 0 ? "\n\n" : "")}…and {more} more {(more == 1 ? "message" : "messages")}.";
            new PopupDialog(first.Title, body).AddAction(Util.Util.OkActionTitle).Show();
        }

        foreach (var message in messages)
        {
            try
            {
                _messageReceived?.Invoke(this, new MessageReceivedEventArgs(message));
            }
            catch (Exception e)
            {
                World.Log.Error($"App services: a listener failed: {e}");
            }
        }
    }
}
