using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>
/// The delays and waits the ad units use for retries and SDK calls. Every routine runs on the ads manager,
/// so it ends with the manager.
/// </summary>
public sealed class AdNetworksHelper
{
    public const float InternetRetestSeconds = 5f;
    public const float MediationWarmUpSeconds = 1f;
    public const float MediationShortDelaySeconds = 0.01f;

    private static readonly DateTime CountingStart = new(2017, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly AdNetworksManager _manager;

    public AdNetworksHelper(AdNetworksManager manager)
    {
        _manager = manager ?? throw new ArgumentNullException(nameof(manager));
    }

    public bool isInternetConnectionAvailable => _manager.World.Services.Reachability.IsInternetReachable;

    /// <summary>Runs <paramref name="a"/> once the device reports internet: tested now, then every 5 s of game time.</summary>
    public Routine? WaitInternetConnection(Action a) => Start(WaitInternetConnectionCo(a));

    public Routine? ActionDelayed(Action a, float delay) => Start(ActionDelayedCo(a, delay));

    /// <summary>Waits <paramref name="delay"/> seconds of real time, so a paused game does not hold it, then runs <paramref name="a"/>.</summary>
    public static IEnumerator<Wait> ActionDelayedCo(Action a, float delay)
    {
        yield return Wait.RealSeconds(delay);
        a();
    }

    /// <summary>
    /// Like <see cref="ActionDelayed"/>: 1 s while the mediation is less than a second of game time past its
    /// initialisation (it is still warming up), 0.01 s after.
    /// </summary>
    public Routine? ActionDelayedMediationDepends(Action a) =>
        ActionDelayed(a, _manager.secondsAfterInit < MediationWarmUpSeconds ? MediationWarmUpSeconds : MediationShortDelaySeconds);

    /// <summary>Whole seconds since 2017-01-01 00:00 UTC.</summary>
    public long CurrentTime() => (long)Math.Floor((_manager.World.Services.Utc.UtcNow - CountingStart).TotalSeconds);

    /// <summary>Keeps the SDK's callback object under <paramref name="caller"/>, so it lives as long as the manager.</summary>
    public void FindAndProtectMediationCallbacks(Component caller, string callbacksObjectName)
    {
        ArgumentNullException.ThrowIfNull(caller);
        var callbacks = caller.World.Find(callbacksObjectName, includeInactive: true);
        if (callbacks.Exists() && !ReferenceEquals(callbacks, caller.Object))
            callbacks.Transform.SetParent(caller.Object.Transform, worldPositionStays: false);
    }

    private IEnumerator<Wait> WaitInternetConnectionCo(Action a)
    {
        while (!isInternetConnectionAvailable)
            yield return Wait.Seconds(InternetRetestSeconds);
        a();
    }

    private Routine? Start(IEnumerator<Wait> routine)
    {
        if (!_manager.Exists())
            return null;
        return _manager.StartRoutine(routine);
    }
}
