using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.ConsentAnalytics;

/// <summary>
/// Starts the app services shortly after launch: asks the SDK to check and repair its dependencies and
/// announces once it is usable. The check's answer comes back on the frame thread, so the announcement and
/// everything its listeners do run there too.
/// </summary>
public sealed class AppServicesInitializer : SingletonMono<AppServicesInitializer>
{
    public const string CheckLine = "App services: checking and fixing dependencies";
    public const string StatusLinePrefix = "dependencyStatus  ";
    public const string FailedLinePrefix = "App services: could not resolve all dependencies: ";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private bool _isAppServicesInitialized;

    /// <summary>Raised once, when the check reported the SDK as available.</summary>
    public event Action? onAppServicesInitialized;

    public bool isAppServicesInitialized => _isAppServicesInitialized;

    /// <summary>The running check, for callers that may wait for it (tests); none before it starts.</summary>
    public Task? Check { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(Waitint());

    private IEnumerator<Wait> Waitint()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        _StartInit();
    }

    private void _StartInit()
    {
        World.Log.Debug(CheckLine);
        Check = AppServicesSdk.Of(World).CheckAndFixDependenciesAsync(OnDependenciesChecked);
    }

    private void OnDependenciesChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        World.Log.Debug(StatusLinePrefix + status);
        if (status != DependencyStatus.Available)
        {
            World.Log.Error(FailedLinePrefix + status);
            return;
        }

        _isAppServicesInitialized = true;
        onAppServicesInitialized?.Invoke();
    }
}
