using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Routines;

/// <summary>
/// Runs every routine of a world. Routines resume in start order; finished ones are dropped after each pass,
/// so a steady frame of waiting routines allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    // Time values are doubles fed by float steps; without a little slack a 0.1 s wait at 1/60 s frames
    // would resume a frame late because 6 × (1/60) lands a hair below 0.1f.
    private const double DeadlineSlack = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private bool _hasFinished;

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    /// <summary>Routines still running.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (r.IsRunning)
                    n++;
            }

            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        if (!owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is inactive.");

        var routine = new Routine(owner, body);
        owner.RoutineCount++;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsRunning)
            Finish(routine);
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
            return;
        for (var i = 0; i < _routines.Count && owner.RoutineCount > 0; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner))
                Finish(r);
        }
    }

    internal void RunFrameWaits()
    {
        var time = _world.Time;
        var frame = time.FrameCount;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame)
                continue;
            bool ready;
            switch (r.Kind)
            {
                case WaitKind.NextFrame:
                    ready = true;
                    break;
                case WaitKind.GameSeconds:
                    ready = time.Time + DeadlineSlack >= r.Deadline;
                    break;
                case WaitKind.RealSeconds:
                    ready = time.RealTime + DeadlineSlack >= r.Deadline;
                    break;
                case WaitKind.Until:
                case WaitKind.UntilState:
                    if (!TryEvaluate(r, out ready))
                        continue;
                    break;
                default:
                    continue;
            }

            if (ready)
                Advance(r);
        }

        Compact();
    }

    /// <summary>
    /// Whether every routine could sleep through the frames to come: none waits a frame, the end of a frame or
    /// a polled condition, and no state condition holds already. <paramref name="seconds"/> is the real time to
    /// the earliest time wait (infinity when none waits on time; game seconds never end at time scale 0).
    /// </summary>
    internal bool CanRest(out double seconds)
    {
        seconds = double.PositiveInfinity;
        var time = _world.Time;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            switch (r.Kind)
            {
                case WaitKind.GameSeconds:
                    if (time.TimeScale > 0f)
                        seconds = Math.Min(seconds, Math.Max(0.0, (r.Deadline - time.Time) / time.TimeScale));
                    break;
                case WaitKind.RealSeconds:
                    seconds = Math.Min(seconds, Math.Max(0.0, r.Deadline - time.RealTime));
                    break;
                case WaitKind.UntilState:
                    // A throwing condition is reported by the frame that runs it next, so it gets that frame.
                    bool holds;
                    try
                    {
                        holds = r.Condition!() != r.Negate;
                    }
                    catch (Exception)
                    {
                        holds = true;
                    }

                    if (holds)
                        return false;
                    break;
                case WaitKind.Other:
                    // Resumes when the routine it waits for ends; that one is judged on its own.
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    /// <summary>Resumes the routines waiting for the end of this frame; true when any did (they ran after the drawing).</summary>
    internal bool RunEndOfFrame()
    {
        var frame = _world.Time.FrameCount;
        var any = false;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Kind == WaitKind.EndOfFrame && frame >= r.ReadyFrame)
            {
                any = true;
                Advance(r);
            }
        }

        Compact();
        return any;
    }

    private bool TryEvaluate(Routine r, out bool ready)
    {
        try
        {
            ready = r.Condition!() != r.Negate;
            return true;
        }
        catch (Exception e)
        {
            ready = false;
            if (Recover(r, e))
                Advance(r);
            else
                Fail(r, "condition", e);
            return false;
        }
    }

    // Runs the routine until its next wait. Nested routines start at once; an ended one resumes its parent
    // at once.
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                if (Recover(r, e))
                    continue;
                Fail(r, "step", e);
                return;
            }

            if (!r.IsRunning)
                return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                r.Guards.RemoveAt(r.Guards.Count - 1);
                top.Dispose();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            var wait = top.Current;
            var time = _world.Time;
            r.YieldFrame = time.FrameCount;
            r.Condition = null;
            r.Kind = wait.Kind;
            switch (wait.Kind)
            {
                case WaitKind.NextFrame:
                    return;
                case WaitKind.EndOfFrame:
                    // Once this frame's end-of-frame step has begun, the next one is the frame after.
                    r.ReadyFrame = _world.Phase is FramePhase.EndOfFrame or FramePhase.Cleanup or FramePhase.Idle
                        ? time.FrameCount + 1
                        : time.FrameCount;
                    return;
                case WaitKind.GameSeconds:
                    r.Deadline = time.Time + wait.Amount;
                    return;
                case WaitKind.RealSeconds:
                    r.Deadline = time.RealTime + wait.Amount;
                    return;
                case WaitKind.Until:
                case WaitKind.UntilState:
                    r.Condition = wait.Condition;
                    r.Negate = wait.Negate;
                    return;
                case WaitKind.Nested:
                    r.Stack.Add(wait.Nested!);
                    r.Guards.Add(wait.OnError);
                    continue;
                case WaitKind.Other:
                    var other = wait.Other!;
                    if (!other.IsRunning || ReferenceEquals(other, r))
                        continue;
                    (other.Waiters ??= []).Add(r);
                    return;
                default:
                    Fail(r, "step", new InvalidOperationException(
                        $"A routine of {r.Owner} yielded an unknown wait; yield one of the Wait values."));
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Condition = null;
        r.Owner.RoutineCount--;
        _hasFinished = true;
        for (var i = r.Stack.Count - 1; i >= 0; i--)
        {
            try
            {
                r.Stack[i].Dispose();
            }
            catch (Exception e)
            {
                _world.ReportException($"Routine of {r.Owner} (cleanup)", e);
            }
        }

        r.Stack.Clear();
        r.Guards.Clear();
        if (r.Waiters is { } waiters)
        {
            r.Waiters = null;
            foreach (var w in waiters)
            {
                if (w.IsRunning && w.Kind == WaitKind.Other)
                    Advance(w);
            }
        }
    }

    // A failure below a guarded nested routine ends the frames from the top down to that one (their finally
    // blocks run) and hands the exception to its guard; the parent then resumes. False when nothing guards it.
    private bool Recover(Routine r, Exception e)
    {
        var at = r.Guards.FindLastIndex(static g => g is not null);
        if (at < 1 || !r.IsRunning)
            return false;
        var guard = r.Guards[at]!;
        for (var i = r.Stack.Count - 1; i >= at; i--)
        {
            var frame = r.Stack[i];
            r.Stack.RemoveAt(i);
            r.Guards.RemoveAt(i);
            try
            {
                frame.Dispose();
            }
            catch (Exception cleanup)
            {
                _world.ReportException($"Routine of {r.Owner} (cleanup)", cleanup);
            }
        }

        try
        {
            guard(e);
        }
        catch (Exception handler)
        {
            _world.ReportException($"Routine of {r.Owner} (error handler)", handler);
        }

        // Handled even if the handler stopped the routine: the loop of the caller then simply ends.
        return true;
    }

    private void Fail(Routine r, string where, Exception e)
    {
        if (r.IsRunning)
            Finish(r);
        _world.ReportException($"Routine of {r.Owner} ({where})", e);
    }

    private void Compact()
    {
        if (!_hasFinished)
            return;
        _hasFinished = false;
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
