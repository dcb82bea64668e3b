using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;

namespace AdNetworks;

/// <summary>
/// Runs work handed over from any thread on the frame thread, in the order it was queued, at the next frame
/// tick of a dispatcher. The queue is shared by every dispatcher; whichever ticks first drains it.
/// </summary>
public sealed class AllInOneMainThreadDispatcher : Component
{
    public const string NotFoundMessage =
        "AllInOneMainThreadDispatcher could not be found. Add an object with the dispatcher to the scene.";

    private static readonly Queue<Action> _executionQueue = new();
    private static readonly Lock _queueLock = new();
    private static AllInOneMainThreadDispatcher? _instance;

    // Reused each tick so a drain allocates nothing.
    private readonly List<Action> _batch = [];

    /// <summary>Actions waiting for the next tick (all threads).</summary>
    public static int PendingCount
    {
        get
        {
            lock (_queueLock)
                return _executionQueue.Count;
        }
    }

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
        // Whichever dispatcher goes, the registration goes with it.
        _instance = null;
    }

    protected override void OnTick()
    {
        // Taken out under the lock and run outside it: a worker that queues never waits on frame work, and an
        // action that queues more lands in the next tick instead of growing this one without end.
        lock (_queueLock)
        {
            while (_executionQueue.Count > 0)
                _batch.Add(_executionQueue.Dequeue());
        }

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
        lock (_queueLock)
            _executionQueue.Enqueue(() =>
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
}
