using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Game.Util;

/// <summary>
/// Base of the application-wide services: at most one live instance per type, kept across scene loads, and
/// found or created on first access to <see cref="instance"/>, so callers anywhere may simply ask for it.
/// Derived classes put their one-time set-up in <see cref="AwakeSingleton"/>; a duplicate never gets it.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    // The registered instance of the calling code's world; each world holds its own.
    private static T? _instance
    {
        get => SingletonScope.World is { } world ? Of(world).Instance : null;
        set
        {
            if (SingletonScope.World is { } world)
                Of(world).Instance = value;
        }
    }

    private static Registration Of(World world) => world.Slots.GetOrAdd(static () => new Registration());

    /// <summary>
    /// The registered instance, found or created when none is registered. None during the frame in which a T
    /// was destroyed (so tear-down code cannot bring a service back), or when the game runs in no world.
    /// </summary>
    public static T? instance
    {
        get
        {
            if (!_instance.Exists())
                InitInstance();
            return _instance.Exists() ? _instance : null;
        }
    }

    /// <summary>The registered instance, or none; never finds or makes one (for callers that only use a service that is there).</summary>
    public static T? existing => _instance.Exists() ? _instance : null;

    /// <summary>A derived class that overrides this calls it.</summary>
    protected override void OnCreate() => Init();

    /// <summary>One-time set-up of the instance that registers itself.</summary>
    protected virtual void AwakeSingleton()
    {
    }

    /// <summary>Tear-down of a derived class; the base clears the registration after it, whatever it throws.</summary>
    protected virtual void OnSingletonDestroy()
    {
    }

    protected void Init()
    {
        SingletonScope.Enter(World);
        var registration = Of(World);
        if (registration.Instance.Exists() && !ReferenceEquals(registration.Instance, this))
        {
            Object.SetActive(false);
            World.Destroy(Object);
            return;
        }

        if (!registration.Instance.Exists())
        {
            registration.Instance = GetComponent<T>();
            registration.DestroyedFrame = -1;
            World.KeepAcrossScenes(Object);
        }

        AwakeSingleton();
    }

    private static void InitInstance()
    {
        var world = SingletonScope.World;
        if (world is null)
            return;
        if (Of(world).DestroyedFrame == world.Time.FrameCount)
            return;
        if (_instance.Exists())
        {
            world.KeepAcrossScenes(_instance.Object);
            return;
        }

        // One that is live but has not registered yet (its creation call comes later): it does so itself.
        var active = world.FindComponent<T>();
        if (active is not null)
        {
            _instance = active;
            return;
        }

        var inactive = world.FindComponent<T>(includeInactive: true);
        if (inactive is not null)
        {
            if (inactive.Object.Template is not null)
            {
                var copy = world.Instantiate(inactive.Object);
                world.KeepAcrossScenes(copy);
                _instance = copy.GetComponent<T>();
                if (_instance.Exists())
                    return;
            }
            else
            {
                world.Log.Warning($"{typeof(T).Name}: the inactive '{inactive.Object.Name}' was not built from a template and cannot be copied; making a new one.");
            }
        }

        var created = world.CreateObject(typeof(T).Name);
        world.KeepAcrossScenes(created);
        _instance = created.AddComponent<T>();
    }

    protected sealed override void OnDestroy()
    {
        try
        {
            OnSingletonDestroy();
        }
        finally
        {
            var registration = Of(World);
            if (ReferenceEquals(registration.Instance, this))
                registration.Instance = null;
            registration.DestroyedFrame = World.Time.FrameCount;
        }
    }

    // A world's T, and the frame a T of that world was last destroyed in. A frame stamp rather than game time: game
    // time stands still while the game is paused, which would block re-creation for the whole pause.
    private sealed class Registration
    {
        public T? Instance;
        public long DestroyedFrame = -1;
    }
}
