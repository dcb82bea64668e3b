/*
 * Writes push messaging activity to the log and does nothing else with it. The first frame hooks
 * the app services initializer's event; when that fires, InitializePushMessaging marks the
 * controller ready and attaches the token and message handlers to the SDK. Destruction undoes both
 * steps, with the ready flag telling whether the SDK handlers need removing.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>Listens for push messages once the app services are up; it only records what arrives in the log.</summary>
public sealed class PushMessagingController : SingletonMono<PushMessagingController>
{
    public const string SubscribingLine = "Push messaging: subscribing to the token and message events";
    public const string ReadyLine = "Push messaging: ready";
    public const string TokenLine = "Push messaging: registration token received";
    public const string FromLinePrefix = "Push messaging: message from: ";
    public const string IdLinePrefix = "Push messaging: message id: ";

    private bool _isReady;

    public bool isReady => _isReady;

    protected override void OnFirstFrame()
    {
        var initializer = AppServicesInitializer.instance;
        // Without an initializer at this point nothing is hooked, and only a direct call to
        // InitializePushMessaging makes the controller ready.
        if (initializer.Exists())
            initializer.onAppServicesInitialized += InitializePushMessaging;
    }

    protected override void OnSingletonDestroy()
    {
        if (AppServicesInitializer.instance is { } initializer)
            initializer.onAppServicesInitialized -= InitializePushMessaging;
        // No SDK reference is kept, so it is looked up again; inactive ones count too, as a
        // handler left there would keep this destroyed controller reachable.
        if (_isReady && World.FindComponent<AppServicesSdk>(includeInactive: true) is { } sdk)
        {
            sdk.TokenReceived -= OnTokenReceived;
            sdk.MessageReceived -= OnMessageReceived;
        }
    }

    public void InitializePushMessaging()
    {
        // Set before subscribing, so destruction also cleans up if subscribing throws partway.
        _isReady = true;
        SubscribeEvents();
    }

    private void SubscribeEvents()
    {
        World.Log.Debug(SubscribingLine);
        var sdk = AppServicesSdk.Of(World);
        sdk.TokenReceived += OnTokenReceived;
        sdk.MessageReceived += OnMessageReceived;
        World.Log.Debug(ReadyLine);
    }

    // The token is a secret of the install: it is neither logged nor kept.
    private void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => World.Log.Debug(TokenLine);

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        World.Log.Debug(FromLinePrefix + e.Message.From);
        World.Log.Debug(IdLinePrefix + e.Message.MessageId);
    }
}
