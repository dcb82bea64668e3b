using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>The plug-in facade: a plain object of this class (never a scene component) that holds the plug-in and the activity.</summary>
public sealed partial class GDPRConsent
{
    /// <summary>The consent plug-in's class on the Android side; kept for the calling convention and the log.</summary>
    public const string PluginClassName = "com.qrv.nativebridge.GDPRConsent";
    public const string NoActivityError = "No parent activity specified";

    /// <summary>The plug-in facade, made on first use.</summary>
    public static GDPRConsent? DefaultPlugin
    {
        get => World.Current?.Slots.Get<PluginFacade>()?.Plugin;
        private set
        {
            if (World.Current is { } world)
                world.Slots.Set(new PluginFacade(value));
        }
    }

    // The current world's default plug-in, held apart from the GDPRConsent component its world holds as the instance.
    private sealed record PluginFacade(GDPRConsent? Plugin);

    /// <summary>The plug-in (facade only); none where the platform has no consent plug-in.</summary>
    public ConsentDialog? qrvFacade { get; private set; }

    /// <summary>The activity the plug-in works in (facade only).</summary>
    public World? currentActivity { get; private set; }

    /// <summary>Asks the plug-in for the answers, to be sent to the object named <paramref name="receiverObjectName"/>.</summary>
    public static void GetConsent(string publisherId, string receiverObjectName)
    {
        StaticLog?.Debug("GDPRConsent [static]: called for publisherId:" + publisherId);
        if (TryGetDefaultPlugin() is { } plugin)
            plugin.getConsent(publisherId, receiverObjectName);
    }

    /// <summary>The facade over the current activity; made again when the game runs in a new one.</summary>
    /// <exception cref="InvalidOperationException">There is no activity (<see cref="NoActivityError"/>).</exception>
    public static GDPRConsent getDefaultPlugin()
    {
        var activity = NativeBridge.currentActivity;
        if (DefaultPlugin is { } existing && activity is not null && ReferenceEquals(existing.currentActivity, activity))
            return existing;
        var facade = new GDPRConsent
        {
            qrvFacade = activity?.FindComponent<ConsentDialog>(includeInactive: true),
            isLog = true,
        };
        facade.currentActivity = activity ?? throw new InvalidOperationException(NoActivityError);
        DefaultPlugin = facade;
        return facade;
    }

    public void getConsent(string publisherId, string receiverObjectName)
    {
        FacadeLog("GDPRConsent: static getConsent called for plugin. Name = " + receiverObjectName);
        if (RequirePlugin() is { } plugin)
            plugin.GetUserConsent(currentActivity!, publisherId, receiverObjectName);
    }

    /// <summary>Shows the plug-in's dialog on the current answers, to be changed by the player.</summary>
    private static void ShowConsent(string publisherId, string receiverObjectName)
    {
        if (TryGetDefaultPlugin() is { } facade && facade.RequirePlugin() is { } plugin)
            plugin.ShowUserConsent(facade.currentActivity!, publisherId, receiverObjectName);
    }

    private static ILog? StaticLog => (NativeBridge.currentActivity ?? (_instance.Exists() ? _instance.World : null))?.Log;

    private static GDPRConsent? TryGetDefaultPlugin()
    {
        try
        {
            return getDefaultPlugin();
        }
        catch (InvalidOperationException e)
        {
            StaticLog?.Error("GDPRConsent: " + e.Message);
            return null;
        }
    }

    private ConsentDialog? RequirePlugin()
    {
        if (qrvFacade.Exists())
            return qrvFacade;
        // Looked up again: the plug-in may have been installed after the facade was made.
        qrvFacade = currentActivity?.FindComponent<ConsentDialog>(includeInactive: true);
        if (qrvFacade.Exists())
            return qrvFacade;
        currentActivity?.Log.Warning($"GDPRConsent: the consent plug-in ({PluginClassName}) is not on this platform; no answers will come.");
        return null;
    }

    private void FacadeLog(string message)
    {
        if (isLog)
            currentActivity?.Log.Debug(message);
    }
}
