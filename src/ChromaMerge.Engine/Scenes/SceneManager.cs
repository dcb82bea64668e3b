using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Scenes;

/// <summary>
/// Scene builders by name. A load replaces every object that does not survive scene loads with a freshly
/// built scene, at the end of the frame in which it was asked for, so no component is destroyed in the
/// middle of its own call.
/// </summary>
public sealed class SceneManager
{
    private const float HeldProgress = 0.9f;

    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;

    internal SceneManager(World world)
    {
        _world = world;
    }

    public string? ActiveScene { get; private set; }

    /// <summary>Scene loads completed, counting the first.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was built (its creation calls have run).</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame (or of the next, when called between frames).</summary>
    public SceneLoadOperation Load(string name) => Queue(name, allowActivation: true);

    /// <summary>Loads in the background; hold the switch by clearing <see cref="SceneLoadOperation.AllowActivation"/>.</summary>
    public SceneLoadOperation LoadAsync(string name, bool allowActivation = true) => Queue(name, allowActivation);

    /// <summary>Loads the active scene again.</summary>
    public SceneLoadOperation Reload() =>
        Load(ActiveScene ?? throw new InvalidOperationException("No scene is active to reload."));

    /// <summary>Loads a scene at once; only between frames (start-up, tests).</summary>
    public void LoadNow(string name)
    {
        if (_world.Phase != FramePhase.Idle)
            throw new InvalidOperationException("A scene can be loaded at once only between frames; use Load.");
        Activate(RequireBuilder(name), name);
    }

    /// <summary>A load the next frame's end will move on: one not yet held, or one let through.</summary>
    internal bool HasPendingWork => _pending is { } op && (op.AllowActivation || op.Progress < HeldProgress);

    /// <summary>Runs a queued load that may go ahead; true when a scene was activated.</summary>
    internal bool ProcessPending()
    {
        var op = _pending;
        if (op is null)
            return false;
        if (op.Progress < HeldProgress)
            op.Progress = HeldProgress;
        if (!op.AllowActivation)
            return false;
        _pending = null;
        Activate(RequireBuilder(op.SceneName), op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
        return true;
    }

    private SceneLoadOperation Queue(string name, bool allowActivation)
    {
        RequireBuilder(name);
        if (_pending is not null)
            _world.Log.Warning($"Scene load of '{_pending.SceneName}' replaced by '{name}'.");
        _pending = new SceneLoadOperation(name) { AllowActivation = allowActivation };
        return _pending;
    }

    private Action<World> RequireBuilder(string name) =>
        _builders.TryGetValue(name, out var builder)
            ? builder
            : throw new KeyNotFoundException($"No scene named '{name}' is registered.");

    private void Activate(Action<World> builder, string name)
    {
        _world.DestroyForSceneLoad();
        ActiveScene = name;
        _world.Build(() => builder(_world));
        LoadCount++;
        Loaded?.Invoke(name);
    }
}
