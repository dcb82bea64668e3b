/*
 * Takes components from being added to being destroyed, and keeps their enable and disable calls
 * in step with the active state of their object. OnComponentAdded creates a component at once or,
 * inside a build, queues it until the outermost Build ends; TryCreate then enters it in the
 * first-frame queue and tick list that RunFrame walks. Destroying runs the last calls immediately,
 * but the frame lists keep the dead entries until the clean-up step, so whoever walks them must
 * test for destruction.
 */
using System.Buffers;

namespace ChromaMerge.Engine.Core;

public sealed partial class World
{
    private readonly List<Component> _tickList = [];
    private readonly List<Component> _firstFrameQueue = [];
    private readonly List<Component> _pendingCreate = [];
    private int _buildDepth;
    /// <summary>
    /// Lets CompactDestroyed skip its sweep when nothing was destroyed since the last one.
    /// </summary>
    private bool _hasDestroyed;
    private long _destroyedObjects;

    /// <summary>True while a template or scene is being built; creation calls wait for the build to finish.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>
    /// Runs <paramref name="build"/> as one build: the creation and enable calls of everything it adds run
    /// after it returns, in the order the components were added, so they see the finished tree.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            // Lowered even when the build throws; otherwise later components would queue for a
            // flush that never comes.
            _buildDepth--;
        }

        // With one build nested in another the depth runs 1, 2, 1, 0, and creation calls start
        // only at 0.
        if (_buildDepth == 0)
            FlushPendingCreates();
        return result;
    }

    public void Build(Action build) => Build(() =>
    {
        build();
        return true;
    });

    internal void OnComponentAdded(Component c)
    {
        c.OverridesTick = TickDetector.Ticks(c.GetType());
        if (c.AnimatingFlag)
            OnAnimatingSet(c);
        // Runs before creation, even on an inactive object.
        c.OnAttached();
        if (_buildDepth > 0)
            _pendingCreate.Add(c);
        else
            TryCreate(c);
    }

    private void FlushPendingCreates()
    {
        // Cleared before the calls run: a creation call may build again.
        var pending = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in pending)
            TryCreate(c);
    }

    /// <summary>
    /// On an inactive object the component stays Added until RefreshActive tries again. The stage
    /// test also gives a component queued twice, by being added and then switched off and on within
    /// one build, a single creation call.
    /// </summary>
    private void TryCreate(Component c)
    {
        if (c.Stage != LifeStage.Added || !c.Object.ActiveInHierarchy)
            return;
        c.Stage = LifeStage.Created;
        _firstFrameQueue.Add(c);
        if (c.OverridesTick)
            _tickList.Add(c);
        Call(c, static x => x.OnCreate(), nameof(Component.OnCreate));
        // Reads stage and flags afresh, because OnCreate may have changed them.
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Stage is not (LifeStage.Created or LifeStage.Started))
            return;
        var want = c.Enabled && c.Object.ActiveInHierarchy;
        if (want && !c.EnableCalled)
        {
            // Set before the call, so a nested refresh cannot repeat it; the flag keeps enable and
            // disable calls alternating.
            c.EnableCalled = true;
            Call(c, static x => x.OnEnable(), nameof(Component.OnEnable));
        }
        else if (!want && c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }
    }

    /// <summary>
    /// Stops where the cached flag does not change, as nothing below can change either: switching
    /// off a child of an inactive parent makes no calls.
    /// </summary>
    internal void RefreshActive(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed || !obj.UpdateActiveInHierarchy(parentActive))
            return;
        var active = obj.ActiveInHierarchy;
        var components = obj.ComponentList;
        var count = components.Count;
        // Callbacks may alter the component list, so a copy is walked. A rented array can be
        // longer than asked, hence the loop ends at count.
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed)
                    continue;
                if (c.Stage == LifeStage.Added)
                {
                    if (active && _buildDepth > 0)
                        _pendingCreate.Add(c);
                    else
                        TryCreate(c);
                    continue;
                }

                RefreshEnabled(c);
                if (!active)
                    Routines.StopAll(c);
            }
        }
        finally
        {
            // Cleared so the shared pool does not keep components alive.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }

        ForEachChild(obj, static (child, parent) => parent.World.RefreshActive(child, parent.ActiveInHierarchy));
    }

    /// <summary>Destroys an object and its children now: they are absent to every query from this call on.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (!obj.Exists())
            return;
        // The whole tree is marked before any callback runs, so none finds a half-destroyed tree.
        // Only the root is detached; RunDestroyCalls still needs the links below it.
        MarkDestroyed(obj);
        obj.Transform.DetachFromParentForDestroy();
        RunDestroyCalls(obj);
    }

    /// <summary>Destroys one component now.</summary>
    public void Destroy(Component? component)
    {
        if (!component.Exists())
            return;
        var owner = component.Object;
        DestroyComponent(component);
        owner.ComponentList.Remove(component);
    }

    /// <summary>Destroys an object at the end of this frame; until then it stays present.</summary>
    public void DestroyAtFrameEnd(SceneObject? obj)
    {
        if (!obj.Exists() || obj.IsPendingDestroy)
            return;
        obj.IsPendingDestroy = true;
        _destroyAtFrameEnd.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children)
            MarkDestroyed(child.Object);
    }

    private void RunDestroyCalls(SceneObject obj)
    {
        _hasDestroyed = true;
        // RunFrame compares this count from before and after the end-of-frame steps to learn
        // whether the drawn picture is out of date.
        _destroyedObjects++;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            DestroyComponent(components[i]);
        ForEachChild(obj, static (child, parent) => parent.World.RunDestroyCalls(child));
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        _hasDestroyed = true;
        // Read before the stage is overwritten: a component that was never created gets OnDetached
        // but no OnDestroy.
        var wasCreated = c.Stage != LifeStage.Added;
        Routines.StopAll(c);
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Call(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }

        c.Stage = LifeStage.Destroyed;
        if (wasCreated)
            Call(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        // Stopped again because OnDisable or OnDestroy may have started new routines.
        Routines.StopAll(c);
        try
        {
            c.OnDetached();
        }
        catch (Exception e)
        {
            ReportException($"{c}.{nameof(Component.OnDetached)}", e);
        }
    }

    /// <summary>
    /// Walks a copy, since the action may reparent or destroy children. Passing obj along lets
    /// callers use static lambdas that capture nothing.
    /// </summary>
    private static void ForEachChild(SceneObject obj, Action<SceneObject, SceneObject> action)
    {
        var children = obj.Transform.Children;
        var count = children.Count;
        if (count == 0)
            return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            snapshot[i] = children[i];
        try
        {
            for (var i = 0; i < count; i++)
                action(snapshot[i].Object, obj);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    /// <summary>
    /// Reports an exception instead of passing it on, so one failing component does not keep the
    /// others from their calls.
    /// </summary>
    private void Call(Component c, Action<Component> call, string name)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException($"{c}.{name}", e);
        }
    }
}
