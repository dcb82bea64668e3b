/*
 * Checks the queue that carries work from other threads onto the frame thread. Enqueue only stores
 * an action or a routine; the dispatcher component runs it when the world is stepped, so each test
 * queues work, steps and then looks at what ran and in which frame. The registered dispatcher is
 * static state, reached through Instance and Exists, and the last test pins down when it is
 * cleared.
 */
using AdNetworks;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class AllInOneMainThreadDispatcherTests
{
    [Fact]
    public void Work_queued_from_several_threads_at_once_runs_on_the_frame_thread_at_the_next_tick_each_thread_in_its_order()
    {
        using var host = new HeadlessWorld();
        var dispatcher = host.World.CreateObject("Dispatcher").AddComponent<AllInOneMainThreadDispatcher>();
        host.Step();
        var frameThread = Environment.CurrentManagedThreadId;
        const int threads = 8;
        const int perThread = 250;
        var ran = new List<(int Thread, int Index, int RanOn)>();
        // Holds all workers until the last one is ready, so that their Enqueue calls really
        // overlap.
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // The loop variable is shared by the closures, which run much later; without this
                // copy they would all record its final value.
                var index = i;
                // The list has no lock of its own. That works because the actions run one after
                // another on the frame thread, not on the workers.
                dispatcher.Enqueue(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // All workers have finished, yet nothing has run: queueing alone never executes work, only
        // a tick does.
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(frameThread, r.RanOn));
        // Order is checked within each thread only, as the interleaving between threads is not
        // defined.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_ones_after_it_still_run()
    {
        // With rethrowing on, the exception would leave Step and end the test; off, it goes to the
        // log and the rest of the queue can be observed.
        using var host = new HeadlessWorld(rethrowExceptions: false);
        var dispatcher = host.World.CreateObject("Dispatcher").AddComponent<AllInOneMainThreadDispatcher>();
        var ran = new List<int>();
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        dispatcher.Enqueue(() => ran.Add(3));

        host.Step(2);

        Assert.Equal([1, 3], ran);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void Work_queued_by_queued_work_runs_at_the_following_tick_not_in_the_same_one()
    {
        using var host = new HeadlessWorld();
        var dispatcher = host.World.CreateObject("Dispatcher").AddComponent<AllInOneMainThreadDispatcher>();
        host.Step();
        var ranAt = new List<long>();
        dispatcher.Enqueue(() =>
        {
            ranAt.Add(host.World.Time.FrameCount);
            dispatcher.Enqueue(() => ranAt.Add(host.World.Time.FrameCount));
        });

        host.Step(2);

        // The step before queueing was frame 1, so the outer action runs in frame 2. What it
        // queues must wait for frame 3, which keeps self-queueing work from holding up a tick.
        Assert.Equal([2L, 3L], ranAt);
    }

    [Fact]
    public void A_queued_routine_runs_on_the_dispatcher_and_the_wrapper_ends_one_frame_after_its_action()
    {
        using var host = new HeadlessWorld();
        var dispatcher = host.World.CreateObject("Dispatcher").AddComponent<AllInOneMainThreadDispatcher>();
        host.Step();
        var steps = new List<long>();

        IEnumerator<Wait> Counting()
        {
            steps.Add(host.World.Time.FrameCount);
            yield return Wait.NextFrame;
            steps.Add(host.World.Time.FrameCount);
        }

        dispatcher.Enqueue(Counting());
        dispatcher.Enqueue(() => { });
        host.Step();
        // The two are the counting routine, paused at its yield, and the wrapper around the empty
        // action, which lives one frame longer than the action. Both end in the next step.
        Assert.Equal(2, host.World.Routines.RunningCount);
        host.Step();

        Assert.Equal([2L, 3L], steps);
        Assert.Equal(0, host.World.Routines.RunningCount);
    }

    [Fact]
    public void The_registration_goes_with_whichever_dispatcher_is_destroyed()
    {
        using var host = new HeadlessWorld();
        Assert.False(AllInOneMainThreadDispatcher.Exists());
        Assert.Throws<InvalidOperationException>(AllInOneMainThreadDispatcher.Instance);
        var first = host.World.CreateObject("First").AddComponent<AllInOneMainThreadDispatcher>();
        var second = host.World.CreateObject("Second").AddComponent<AllInOneMainThreadDispatcher>();
        // The first dispatcher keeps the registration; adding a second does not replace it.
        Assert.Same(first, AllInOneMainThreadDispatcher.Instance());

        host.World.Destroy(second.Object);

        // Destroying the second clears the registration even though the first is the one
        // registered and still in the world, so code must ask Exists before calling Instance,
        // which throws when none is registered.
        Assert.False(AllInOneMainThreadDispatcher.Exists());
    }
}
