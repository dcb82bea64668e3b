using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Util;

namespace AdNetworks;

/// <summary>
/// Runs work handed over from any thread on the frame thread, in the order it was queued, at the next frame
/// tick of a dispatcher. The queue is the world's, shared by its dispatchers; whichever ticks first drains it.
/// </summary>
public sealed class AllInOneMainThreadDispatcher : Component
{
    public const string NotFoundMessage =
        "AllInOneMainThreadDispatcher could not be found. Add an object with the dispatcher to the scene.";

    private static AllInOneMainThreadDispatcher? _instance
    {
        get => WorldInstance<AllInOneMainThreadDispatcher>.Current;
        set => WorldInstance<AllInOneMainThreadDispatcher>.Current = value;
    }

    // Reused each tick so a drain allocates nothing.
    private readonly List<Action> _batch = [];

    /// <summary>Actions waiting for the next tick in the calling code's world (all threads).</summary>
    public static int PendingCount => World.Current is { } world ? Queue.Of(world).Count : 0;

    public static bool Exists() => _instance.Exists();

    public static AllInOneMainThreadDispatcher Instance() =>
        _instance.Exists() ? _instance : throw new InvalidOperationException(NotFoundMessage);

    protected override void OnCreate()
    {
        if (!_instance.Exists())
        {
            _instance = this;
            World.KeepAcrossScenes(Object);
        }
    }

    protected override void OnDestroy()
    {
        // Whichever dispatcher goes, its world's registration goes with it.
        World.Slots.Set<AllInOneMainThreadDispatcher>(null);
    }

    protected override void OnTick()
    {
        // Taken out under the lock and run outside it: a worker that queues never waits on frame work, and an
        // action that queues more lands in the next tick instead of growing this one without end.
        Queue.Of(World).TakeAll(_batch);

        for (var i = 0; i < _batch.Count; i++)
        {
            try
            {
                _batch[i]();
            }
            catch (Exception e)
            {
                World.Log.Error($"### ADS: main-thread action failed: {e}");
            }
        }

        _batch.Clear();
    }

    /// <summary>Queues the start of <paramref name="routine"/> on this dispatcher. Safe from any thread.</summary>
    public void Enqueue(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Queue.Of(World).Add(() =>
        {
            if (this.Exists())
                StartRoutine(routine);
        });
        // A window resting between frames wakes for the work.
        World.RequestFrame();
    }

    /// <summary>Queues <paramref name="action"/> to run on the frame thread. Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>Runs <paramref name="a"/> at its first step, then ends a frame later.</summary>
    public static IEnumerator<Wait> ActionWrapper(Action a)
    {
        a();
        yield return Wait.NextFrame;
    }

    // The world's work waiting for the frame thread.
    private sealed class Queue
    {
        private readonly Queue<Action> _actions = new();
        private readonly Lock _lock = new();

        public int Count
        {
            get
            {
                lock (_lock)
                    return _actions.Count;
            }
        }

        public static Queue Of(World world) => world.Slots.GetOrAdd(static () => new Queue());

        public void Add(Action action)
        {
            lock (_lock)
                _actions.Enqueue(action);
        }

        public void TakeAll(List<Action> into)
        {
            lock (_lock)
            {
                while (_actions.Count > 0)
                    into.Add(_actions.Dequeue());
            }
        }
    }
}
