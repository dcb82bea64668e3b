/*
 * Checks routines: iterators owned by a component that yield Wait values and are resumed as the
 * world's frames run. StartRoutine runs the first step at once, and _host.Step drives the rest.
 * With a fixed frame time each timed wait has an exact frame to resume in, so several tests log
 * frame numbers and compare the whole log. The later tests cover stopping through the owner and
 * faults, which either reach a guard or end the routine and are logged.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// The expected frame numbers below are worked out from this frame time, so changing it shifts
    /// them.
    /// </summary>
    private readonly HeadlessWorld _host = new(frameTime: 0.1f);

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private Owner NewOwner(string name = "owner") => World.CreateObject(name).AddComponent<Owner>();

    /// <summary>
    /// The frame comes through a delegate because the body runs in pieces: the second entry must
    /// read the frame at the resume, not the one at the start.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> log, Func<long> frame, Wait wait)
    {
        log.Add($"start@{frame()}");
        yield return wait;
        log.Add($"resume@{frame()}");
    }

    [Fact]
    public void The_first_step_runs_before_start_returns()
    {
        var log = new List<string>();
        NewOwner().StartRoutine(Record(log, () => World.Time.FrameCount, Wait.NextFrame));
        // No Step has run, so this entry can only come from StartRoutine itself.
        Assert.Equal(["start@0"], log);
    }

    // Frame time is 0.1 s; a wait yielded between frames (after frame 0) resumes in the first frame whose
    // clock has reached the deadline, never in the frame it was yielded in.
    public static TheoryData<string, int> ResumeFrames => new()
    {
        { "frame", 1 },
        { "seconds:0", 1 },
        { "seconds:0.1", 1 },
        { "seconds:0.25", 3 },
        { "seconds:1", 10 },
        { "real:0.3", 3 },
        { "until-frame-4", 4 },
    };

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void A_wait_resumes_in_the_first_frame_its_time_has_passed(string wait, int expectedFrame)
    {
        // The cases are strings because the until condition needs this instance's World, which the
        // static data cannot reach; the slices cut off "seconds:" (8 characters) and "real:" (5).
        // A wait of 0.25 s falls between frame 2 (0.2 s) and frame 3 (0.3 s), so it resumes in 3,
        // and even 0 s waits for frame 1.
        var w = wait switch
        {
            "frame" => Wait.NextFrame,
            "until-frame-4" => Wait.Until(() => World.Time.FrameCount >= 4),
            _ when wait.StartsWith("seconds:", StringComparison.Ordinal) => Wait.Seconds(float.Parse(wait[8..], System.Globalization.CultureInfo.InvariantCulture)),
            _ => Wait.RealSeconds(float.Parse(wait[5..], System.Globalization.CultureInfo.InvariantCulture)),
        };
        var log = new List<string>();
        NewOwner().StartRoutine(Record(log, () => World.Time.FrameCount, w));
        // Runs past the latest expected resume, in frame 10.
        _host.Step(12);
        Assert.Equal(["start@0", $"resume@{expectedFrame}"], log);
    }

    [Fact]
    public void Game_seconds_stop_at_time_scale_zero_while_real_seconds_go_on()
    {
        var owner = NewOwner();
        var gameDone = false;
        var realDone = false;
        owner.StartRoutine(Flag(Wait.Seconds(0.3f), () => gameDone = true));
        owner.StartRoutine(Flag(Wait.RealSeconds(0.3f), () => realDone = true));
        // Set after both waits have begun. Ten frames are then 1 s of real time, well over 0.3 s,
        // while the game clock stands still.
        _host.TimeScale = 0f;
        _host.Step(10);
        Assert.True(realDone);
        Assert.False(gameDone);
        _host.TimeScale = 1f;
        // No game time has passed so far, so the full 0.3 s is still due: three frames of 0.1 s.
        _host.Step(3);
        Assert.True(gameDone);
    }

    /// <summary>
    /// Waits once and then calls done, for tests that only ask whether a routine got to its end.
    /// </summary>
    private static IEnumerator<Wait> Flag(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    private sealed class EndOfFrameProbe : Component
    {
        public readonly List<string> Log = [];

        protected internal override void OnTick()
        {
            // Body starts before the tick is logged, yet "tick@1" comes first in the log, because
            // Body stops at its first yield until the frame ends.
            if (Time.FrameCount == 1)
                StartRoutine(Body());
            Log.Add($"tick@{Time.FrameCount}");
        }

        private IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfFrame;
            Log.Add($"end@{Time.FrameCount}");
            // Yielded while frame 1 is ending, so it must wait for the end of frame 2; otherwise
            // both entries would carry the same frame.
            yield return Wait.EndOfFrame;
            Log.Add($"end@{Time.FrameCount}");
        }
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frame_it_was_yielded_in_and_then_once_per_frame()
    {
        var probe = World.CreateObject("p").AddComponent<EndOfFrameProbe>();
        _host.Step(3);
        // Body has only two waits, so frame 3 logs nothing but its tick.
        Assert.Equal(["tick@1", "end@1", "tick@2", "end@2", "tick@3"], probe.Log);
    }

    [Fact]
    public void A_nested_routine_starts_at_once_and_resumes_its_parent_in_the_frame_it_ends()
    {
        var log = new List<string>();
        IEnumerator<Wait> Child()
        {
            log.Add($"child-start@{World.Time.FrameCount}");
            yield return Wait.Seconds(0.2f);
            log.Add($"child-end@{World.Time.FrameCount}");
        }

        IEnumerator<Wait> Parent()
        {
            log.Add("parent-start");
            // The child runs up to its own first yield inside the parent's first step, so its
            // start is logged before any Step.
            yield return Wait.For(Child());
            log.Add($"parent-resume@{World.Time.FrameCount}");
        }

        NewOwner().StartRoutine(Parent());
        Assert.Equal(["parent-start", "child-start@0"], log);
        _host.Step(3);
        // 0.2 s from frame 0 is frame 2, and the parent goes on in that same frame, with no frame
        // lost between the two.
        Assert.Equal(["parent-start", "child-start@0", "child-end@2", "parent-resume@2"], log);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends()
    {
        var other = NewOwner("other");
        // Already running and owned by another component, so Wait.For gets a handle to wait on
        // here, not an iterator to start.
        var worker = other.StartRoutine(Flag(Wait.Seconds(0.3f), () => { }));
        // No frame has this number, so a waiter that never resumes cannot pass by chance.
        long resumedAt = -1;
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(worker);
            resumedAt = World.Time.FrameCount;
        }

        NewOwner().StartRoutine(Waiter());
        _host.Step(5);
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void Stopping_an_owner_ends_its_routines_and_runs_their_finally_blocks()
    {
        // Forever has no end of its own, so this count rises only when a stop disposes the
        // iterator and its finally block runs.
        var finallyRan = 0;
        IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                    yield return Wait.NextFrame;
            }
            finally
            {
                finallyRan++;
            }
        }

        var deactivated = NewOwner("a");
        var destroyed = NewOwner("b");
        var stopped = NewOwner("c");
        var r1 = deactivated.StartRoutine(Forever());
        var r2 = destroyed.StartRoutine(Forever());
        var r3 = stopped.StartRoutine(Forever());
        _host.Step();
        // Three ways to stop: deactivating the object, destroying it, and asking the owner. The
        // handles are read before the next Step, so each way must end its routine at once.
        deactivated.Object.SetActive(false);
        World.Destroy(destroyed.Object);
        stopped.StopAllRoutines();
        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);
        Assert.False(r3.IsRunning);
        Assert.Equal(3, finallyRan);
        // RunningCount is read only after another frame, so the test does not demand that it drops
        // at the moment of the stop.
        _host.Step();
        Assert.Equal(0, World.Routines.RunningCount);
    }

    [Fact]
    public void Stopping_a_finished_routine_handle_never_stops_another()
    {
        var owner = NewOwner();
        var first = owner.StartRoutine(Flag(Wait.NextFrame, () => { }));
        _host.Step();
        Assert.False(first.IsRunning);
        var second = owner.StartRoutine(Flag(Wait.Seconds(5), () => { }));
        // first has already ended, so its old handle must have no effect on the newer routine of
        // the same owner.
        owner.StopRoutine(first);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var owner = NewOwner();
        owner.Object.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Flag(Wait.NextFrame, () => { })));
    }

    [Fact]
    public void An_unknown_wait_is_an_error_not_a_frame()
    {
        // A world with rethrowing turned off, so the fault goes to the log, where the test can
        // find it, and does not leave StartRoutine.
        using var host = new HeadlessWorld(rethrowExceptions: false);
        static IEnumerator<Wait> Bad()
        {
            // A default value comes from none of the Wait factories. It is yielded in the first
            // step, so the routine is already over when StartRoutine returns and no Step is
            // needed.
            yield return default;
        }

        var r = host.World.CreateObject("o").AddComponent<Owner>().StartRoutine(Bad());
        Assert.False(r.IsRunning);
        Assert.True(host.Log.Contains("unknown wait"));
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged()
    {
        using var host = new HeadlessWorld(rethrowExceptions: false);
        static IEnumerator<Wait> Throws()
        {
            // Puts the fault in the second step, so it is raised while host.Step runs and not
            // during StartRoutine.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("kaput");
        }

        var r = host.World.CreateObject("o").AddComponent<Owner>().StartRoutine(Throws());
        host.Step();
        Assert.False(r.IsRunning);
        Assert.True(host.Log.Contains("kaput"));
    }

    // Where the fault is raised, below a guarded nested routine: in its own step, in a routine it runs, or in
    // a condition it waits on. Each time the guard gets it, the finally blocks below it run, and the parent
    // resumes in the same step and goes on to its end.
    [Theory]
    [InlineData("own step")]
    [InlineData("nested step")]
    [InlineData("condition")]
    public void A_fault_under_a_guarded_routine_ends_only_that_part_and_the_parent_goes_on(string where)
    {
        var log = new List<string>();
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            // The engine calls this delegate, so the fault arises outside the iterator's own code
            // and must still end Failing at this yield.
            if (where == "condition")
                yield return Wait.Until(() => throw new InvalidOperationException("kaput"));
            throw new InvalidOperationException("kaput");
        }

        IEnumerator<Wait> Guarded()
        {
            try
            {
                if (where == "own step")
                    yield return Wait.NextFrame;
                else
                    yield return Wait.For(Failing());
                if (where == "own step")
                    throw new InvalidOperationException("kaput");
                log.Add("not reached");
            }
            finally
            {
                log.Add("cleanup");
            }
        }

        IEnumerator<Wait> Parent()
        {
            // Try runs Guarded as a nested routine and hands its exception to the callback. The
            // expected log has "cleanup" before "caught", so the finally blocks must run first.
            yield return Wait.Try(Guarded(), e => log.Add("caught " + e.Message));
            log.Add($"resumed@{World.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add("done");
        }

        var r = NewOwner().StartRoutine(Parent());
        _host.Step(4);
        // The first wait ends in frame 1, where two of the cases fail. The condition is only
        // yielded then and first tested in frame 2, so that case comes one frame later.
        var resumed = where == "condition" ? 2 : 1;
        Assert.Equal(["cleanup", "caught kaput", $"resumed@{resumed}", "done"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_guard_that_stops_its_own_routine_ends_it_quietly()
    {
        var owner = NewOwner();
        var after = false;
        IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("kaput");
        }

        IEnumerator<Wait> Parent()
        {
            // The callback stops the very routine that waits on this guard. Parent must then not
            // resume, although its fault was handled.
            yield return Wait.Try(Throws(), _ => owner.StopAllRoutines());
            after = true;
        }

        var r = owner.StartRoutine(Parent());
        // The fault comes in frame 1; the second frame would show a Parent that still went on.
        _host.Step(2);
        Assert.False(r.IsRunning);
        Assert.False(after);
    }
}
