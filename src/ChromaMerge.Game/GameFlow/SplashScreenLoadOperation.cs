using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Scenes;

namespace ChromaMerge.Game.GameFlow;

/// <summary>The splash's load of the game scene, and how long the splash must stay at least. Times are wall-clock.</summary>
public sealed class SplashScreenLoadOperation
{
    private World? _world;

    public string sceneToLoadName = string.Empty;

    /// <summary>The least seconds the splash stays, counted from <see cref="LoadScene"/>.</summary>
    public float minLoadDuration;

    public DateTime timeWhenLoadingStarted;

    public SceneLoadOperation? loadOperation;

    /// <summary>Wall-clock seconds since loading started; a clock set back counts as time passed too.</summary>
    public float elapsedSecondsSinceLoadingStarted =>
        _world is null ? 0f : (float)Math.Abs((_world.Services.Utc.UtcNow - timeWhenLoadingStarted).TotalSeconds);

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
    }
}
