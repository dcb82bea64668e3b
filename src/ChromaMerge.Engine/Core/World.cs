using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Scenes;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Core;

/// <summary>
/// The live game: every scene object, the clocks, the pointer, routines and scenes. One thread only; the
/// backend (or a headless host) calls <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed partial class World
{
    // The world the calling code runs in. Async-local, so each test's flow (and each window's frame thread) sees its
    // own, and work started from there (tasks, timers) carries it along; nothing process-wide.
    private static readonly AsyncLocal<World?> CurrentWorld = new();

    private readonly List<SceneObject> _objects = [];
    private readonly IPointerSource _pointerSource;
    private readonly List<IPointerSystem> _pointerSystems = [];
    private readonly Dictionary<Type, object> _registries = [];
    private long _nextCreationIndex;

    public World(EngineServices services, IPointerSource pointerSource)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        _pointerSource = pointerSource ?? throw new ArgumentNullException(nameof(pointerSource));
        Time = new GameTime(services.Monotonic.Seconds);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>
    /// The world the calling code runs in: the one whose frame is running on this thread (or last ran on it), the
    /// one a test made, or the one the work in progress was started from; null outside any. The game's
    /// <c>instance</c> names find their service through it.
    /// </summary>
    public static World? Current => CurrentWorld.Value;

    /// <summary>This world's own services found by type (see <see cref="Current"/>).</summary>
    public WorldSlots Slots { get; } = new();

    /// <summary>
    /// Makes this the <see cref="Current"/> world for the calling code and what it starts from here on. A new world
    /// makes itself current for the code that made it; each frame makes it current for its thread.
    /// </summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentWorld.Value, this))
            CurrentWorld.Value = this;
    }

    public EngineServices Services { get; }

    public ILog Log => Services.Log;

    public GameTime Time { get; }

    public RoutineScheduler Routines { get; }

    public Pointer Pointer { get; } = new();

    /// <summary>The keys of this frame, read from <see cref="KeySource"/> with the pointer.</summary>
    public Keyboard Keyboard { get; } = new();

    /// <summary>Where keys come from; none means no key ever goes down (a headless run).</summary>
    public IKeySource? KeySource { get; set; }

    public Resources Resources { get; } = new();

    public SceneManager Scenes { get; }

    public FramePhase Phase { get; private set; }

    /// <summary>Size of the drawing area in logical pixels; set by the backend when the window changes.</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Frames per second the game asks for; the backend honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When set, an exception thrown by a component is rethrown after it is logged (tests).</summary>
    public bool RethrowExceptions { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Live objects, in creation order (children included).</summary>
    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                    n++;
            }

            return n;
        }
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new SceneObject(this, name) { CreationIndex = _nextCreationIndex++ };
        _objects.Add(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>The first live object with this name, in creation order; inactive ones only when asked.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy))
                return o;
        }

        return null;
    }

    /// <summary>The first live, active component of type <typeparamref name="T"/> anywhere in the world.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Live root objects in creation order.</summary>
    public List<SceneObject> GetRootObjects()
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Parent is null)
                roots.Add(o);
        }

        return roots;
    }

    /// <summary>
    /// Sends a text message to the method <paramref name="method"/> of the object named
    /// <paramref name="objectName"/>. Returns false, with a warning, when nothing answered.
    /// </summary>
    public bool SendMessage(string objectName, string method, string argument)
    {
        var target = Find(objectName, includeInactive: true);
        if (target is null)
        {
            Log.Warning($"Message '{method}' dropped: no object named '{objectName}'.");
            return false;
        }

        var handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is IMessageReceiver receiver && !c.IsDestroyed)
            {
                try
                {
                    handled |= receiver.OnMessage(method, argument);
                }
                catch (Exception e)
                {
                    ReportException($"{c}.{method}", e);
                }
            }
        }

        if (!handled)
            Log.Warning($"Message '{method}' dropped: '{objectName}' has no receiver for it.");
        return handled;
    }

    /// <summary>Keeps a root object (and its children) when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (!obj.Exists())
            return;
        if (obj.Parent is not null)
            obj.Transform.SetParent(null);
        obj.SurvivesSceneLoad = true;
    }

    /// <summary>The per-type list of components that registered themselves (renderers, colliders, canvases).</summary>
    public ComponentRegistry<T> Registry<T>() where T : Component
    {
        if (_registries.TryGetValue(typeof(T), out var existing))
            return (ComponentRegistry<T>)existing;
        var created = new ComponentRegistry<T>();
        _registries[typeof(T)] = created;
        return created;
    }

    public void AddPointerSystem(IPointerSystem system) => _pointerSystems.Add(system);

    public void RemovePointerSystem(IPointerSystem system) => _pointerSystems.Remove(system);

    /// <summary>Asks the host to stop after this frame; <see cref="Shutdown"/> then sends the quit calls.</summary>
    public void Quit() => QuitRequested = true;

    internal int RootIndexOf(SceneObject obj)
    {
        var index = 0;
        foreach (var o in _objects)
        {
            if (ReferenceEquals(o, obj))
                return index;
            if (!o.IsDestroyed && o.Parent is null)
                index++;
        }

        return -1;
    }

    internal IEnumerable<SceneObject> LiveObjects()
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed)
                yield return o;
        }
    }

    internal void ReportException(string where, Exception e)
    {
        Log.Error($"Exception in {where}: {e}");
        if (RethrowExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }
}
