using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Scenes;

namespace ChromaMerge.Game.GameFlow;

/// <summary>The splash's load of the game scene, and how long the splash must stay at least, in running time.</summary>
public sealed class SplashScreenLoadOperation
{
    private World? _world;

    public string sceneToLoadName = string.Empty;

    /// <summary>The least seconds the splash stays, counted from <see cref="LoadScene"/>.</summary>
    public float minLoadDuration;

    public DateTime timeWhenLoadingStarted;

    public SceneLoadOperation? loadOperation;

    // The running clock at the start, beside the wall-clock time kept for the record.
    private double _startedSeconds;

    /// <summary>Seconds since loading started, in running time: a wall clock set back or on changes nothing.</summary>
    public float elapsedSecondsSinceLoadingStarted =>
        _world is null ? 0f : (float)(_world.Services.Monotonic.Seconds - _startedSeconds);

    public bool isDone => loadOperation?.IsDone ?? false;

    /// <summary>0 to 1; at most 0.9 while activation is held back.</summary>
    public float progress => loadOperation?.Progress ?? 0f;

    public bool allowSceneActivation
    {
        get => loadOperation?.AllowActivation ?? false;
        set
        {
            if (loadOperation is not null)
                loadOperation.AllowActivation = value;
        }
    }

    public bool minSecondsToWaitPassed => elapsedSecondsSinceLoadingStarted >= minLoadDuration;

    public float remainingSecondsToWait => Math.Max(0f, minLoadDuration - elapsedSecondsSinceLoadingStarted);

    /// <summary>Starts loading <see cref="sceneToLoadName"/> in the background.</summary>
    public void LoadScene(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        loadOperation = world.Scenes.LoadAsync(sceneToLoadName);
        timeWhenLoadingStarted = world.Services.Utc.UtcNow;
        _startedSeconds = world.Services.Monotonic.Seconds;
    }
}
