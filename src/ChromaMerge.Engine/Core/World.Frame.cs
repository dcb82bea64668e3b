using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Engine.Core;

public sealed partial class World
{
    private readonly List<SceneObject> _destroyAtFrameEnd = [];
    private bool _shutDown;

    /// <summary>
    /// Runs one frame: clocks, pointer, first-frame calls, ticks, routines, drawing, end-of-frame routines,
    /// then the end-of-frame destroys and any scene load.
    /// </summary>
    public void RunFrame(IFrameRenderer? renderer = null)
    {
        if (Phase != FramePhase.Idle)
            throw new InvalidOperationException("A frame cannot start inside another frame.");
        MakeCurrent();
        try
        {
            Phase = FramePhase.Clocks;
            Time.Advance(Services.Monotonic.Seconds);
            NoteFrameStart();

            Phase = FramePhase.Pointer;
            Pointer.Apply(_pointerSource.Poll());
            Keyboard.Apply(KeySource?.Poll() ?? KeySample.None);
            for (var i = 0; i < _pointerSystems.Count; i++)
                _pointerSystems[i].AfterPointerPoll(Pointer);

            Phase = FramePhase.FirstFrame;
            RunFirstFrameCalls();

            Phase = FramePhase.Tick;
            RunTicks();

            Phase = FramePhase.Routines;
            Routines.RunFrameWaits();

            Phase = FramePhase.Draw;
            renderer?.Render(this);

            Phase = FramePhase.EndOfFrame;
            var destroyedAtDrawing = _destroyedObjects;
            var changedAfterDrawing = Routines.RunEndOfFrame();

            Phase = FramePhase.Cleanup;
            changedAfterDrawing |= RunCleanup();
            // What changed after the drawing is not on screen yet: the next frame must come before any rest.
            _changedAfterDrawing = changedAfterDrawing || _destroyedObjects != destroyedAtDrawing;
            // The frame's preference changes go to disk together, off this thread.
            Services.Preferences.Commit();
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    private void RunFirstFrameCalls()
    {
        // Components created by a first-frame call get theirs in this same pass, and so tick this frame.
        var queue = _firstFrameQueue;
        var kept = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            if (c.IsDestroyed)
                continue;
            if (c.Stage != LifeStage.Created || !c.IsActiveAndEnabled)
            {
                if (c.Stage == LifeStage.Created)
                    queue[kept++] = c;
                continue;
            }

            c.Stage = LifeStage.Started;
            try
            {
                c.OnFirstFrame();
            }
            catch (Exception e)
            {
                ReportException($"{c}.{nameof(Component.OnFirstFrame)}", e);
            }
        }

        queue.RemoveRange(kept, queue.Count - kept);
    }

    internal void RunTicksForBenchmark() => RunTicks();

    private void RunTicks()
    {
        // Only components that had their first-frame call tick; ones created during this pass wait a frame.
        // The try sits outside the inner loop so the common path is a tight loop of three field tests.
        var list = _tickList;
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (c.StageField == LifeStage.Started && c.EnabledFlag && c.OwnerObject!.ActiveInHierarchy)
                        c.OnTick();
                }
            }
            catch (Exception e)
            {
                ReportException($"{list[i]}.{nameof(Component.OnTick)}", e);
                i++;
            }
        }
    }

    /// <summary>The end-of-frame destroys and a scene load; true when a scene was loaded.</summary>
    private bool RunCleanup()
    {
        for (var guard = 0; _destroyAtFrameEnd.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyAtFrameEnd.ToArray();
            _destroyAtFrameEnd.Clear();
            foreach (var o in batch)
                Destroy(o);
        }

        var loaded = Scenes.ProcessPending();
        CompactDestroyed();
        return loaded;
    }

    private void CompactDestroyed()
    {
        if (!_hasDestroyed)
            return;
        _hasDestroyed = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _tickList.RemoveAll(static c => c.IsDestroyed);
        _animating.RemoveAll(static c => c.IsDestroyed);
        foreach (var registry in _registries.Values)
            ((ICompactable)registry).Compact();
    }

    /// <summary>Sends the quit call to every created component, then destroys everything. Idempotent.</summary>
    public void Shutdown()
    {
        if (_shutDown)
            return;
        _shutDown = true;
        QuitRequested = true;
        // The quit and destruction calls run in this world, whichever world the caller runs in; the caller's comes back after.
        var caller = Current;
        MakeCurrent();
        try
        {
            ShutDownObjects();
        }
        finally
        {
            if (!ReferenceEquals(caller, this))
                CurrentWorld.Value = caller;
        }
    }

    private void ShutDownObjects()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed)
                continue;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.Stage is LifeStage.Created or LifeStage.Started)
                    Call(c, static x => x.OnQuit(), nameof(Component.OnQuit));
            }
        }

        foreach (var root in GetRootObjects())
            Destroy(root);
        CompactDestroyed();
        // Quitting keeps what was earned: the last changes are handed over even in the middle of a move.
        while (Services.Preferences.InBatch)
            Services.Preferences.EndBatch();
        Services.Preferences.Commit();
        Services.Writer?.Flush(DiskWriter.QuitWait);
    }

    /// <summary>Builds a copy of <paramref name="template"/>, placed under <paramref name="parent"/> at its authored local values.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Build(() =>
        {
            var root = template.Build(this);
            root.Template = template;
            if (parent is not null)
                root.Transform.SetParent(parent, worldPositionStays: false);
            return root;
        });
    }

    /// <summary>Copies a live object by re-running the recipe it came from, with its local placement.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var template = original.Template
            ?? throw new InvalidOperationException($"'{original.Name}' was not built from a template and cannot be copied.");
        var copy = Instantiate(template, parent ?? original.Transform.Parent);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        return copy;
    }

    internal void DestroyForSceneLoad()
    {
        foreach (var root in GetRootObjects())
        {
            if (!root.SurvivesSceneLoad)
                Destroy(root);
        }

        _destroyAtFrameEnd.RemoveAll(static o => o.IsDestroyed);
    }
}
