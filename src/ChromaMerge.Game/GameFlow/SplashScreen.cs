using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// The opening screen: loads the game scene behind a progress bar and holds it back until it is ready. It
/// either ends with the switch to the game scene, or stays on top of it until the game manager lets it go;
/// either way never before its minimum time has passed.
/// </summary>
public sealed class SplashScreen : Component
{
    public const string ClosedLine = "Splash screen closed.";

    public static SplashScreen? instance
    {
        get => WorldInstance<SplashScreen>.Current;
        set => WorldInstance<SplashScreen>.Current = value;
    }

    public SplashScreenLoadOperation splashScreenLoadOperation = new();

    public Image? loadingBar;

    /// <summary>Seconds after loading completed that the launch waits at most for the first interstitial.</summary>
    public float splashScreenTimeout;

    public bool destroyOnSceneLoaded;

    public DateTime loadingCompletedTime;

    // The running clock's reading at the same moment: the wall clock may be set back or on while the splash waits.
    private double _loadingCompletedSeconds;

    /// <summary>Seconds since loading completed, in running time, so a change of the wall clock neither holds nor hurries the splash.</summary>
    public double elapsedSecondsSinceLoadingCompleted => World.Services.Monotonic.Seconds - _loadingCompletedSeconds;

    public bool timoutElapsed => elapsedSecondsSinceLoadingCompleted > splashScreenTimeout;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        WorldInstance<SplashScreen>.Release(this);
    }

    protected override void OnFirstFrame() => StartRoutine(LoadingRoutine());

    protected override void OnTick()
    {
        if (loadingBar is not null)
            loadingBar.FillAmount = splashScreenLoadOperation.progress;
    }

    private IEnumerator<Wait> LoadingRoutine()
    {
        if (!destroyOnSceneLoaded)
            World.KeepAcrossScenes(Object);
        var load = splashScreenLoadOperation;
        load.LoadScene(World);
        load.allowSceneActivation = false;
        while (load.progress < 0.9f)
            yield return Wait.NextFrame;
        loadingCompletedTime = World.Services.Utc.UtcNow;
        _loadingCompletedSeconds = World.Services.Monotonic.Seconds;
        if (destroyOnSceneLoaded)
        {
            while (load.remainingSecondsToWait > 0f)
                yield return Wait.RealSeconds(load.remainingSecondsToWait);
            load.allowSceneActivation = true;
            Close();
            yield break;
        }

        load.allowSceneActivation = true;
    }

    /// <summary>Waits out the rest of the minimum time, then the splash goes. The game manager runs it on release.</summary>
    public IEnumerator<Wait> WaitRemainingSecondsAndDestroy()
    {
        while (splashScreenLoadOperation.remainingSecondsToWait > 0f)
            yield return Wait.RealSeconds(splashScreenLoadOperation.remainingSecondsToWait);
        Close();
    }

    private void Close()
    {
        World.Log.Info(ClosedLine);
        World.Destroy(Object);
    }
}
