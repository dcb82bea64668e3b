/*
 * Pins down which component callbacks run, in what order and in which frame, from creation through
 * ticks to destroy and shutdown. Recorder components append "tag:event" entries to a list, with
 * the frame number added for first-frame and tick calls. Add wires a Recorder to the shared _calls
 * list, Step runs frames, and the tests compare the list with the expected sequence. Several tests
 * clear the list after their setup, so that only the calls under test remain.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;

namespace ChromaMerge.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessWorld _host = new();
    private readonly List<string> _calls = [];

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback: OnCreate already writes to it, and on an
        /// active object that runs before AddComponent returns.
        /// </summary>
        public List<string> Calls = null!;
        public string Tag = "";
        public Action<Recorder>? OnTickAction;
        public Action<Recorder>? OnFirstFrameAction;

        protected internal override void OnCreate() => Calls.Add($"{Tag}:create");

        protected internal override void OnEnable() => Calls.Add($"{Tag}:enable");

        protected internal override void OnFirstFrame()
        {
            Calls.Add($"{Tag}:first@{Time.FrameCount}");
            OnFirstFrameAction?.Invoke(this);
        }

        protected internal override void OnTick()
        {
            Calls.Add($"{Tag}:tick@{Time.FrameCount}");
            OnTickAction?.Invoke(this);
        }

        protected internal override void OnDisable() => Calls.Add($"{Tag}:disable");

        protected internal override void OnDestroy() => Calls.Add($"{Tag}:destroy");

        protected internal override void OnQuit() => Calls.Add($"{Tag}:quit");
    }

    /// <summary>
    /// Samples Other once, during its creation call, so a later assignment cannot turn the result
    /// true.
    /// </summary>
    private sealed class Peer : Component
    {
        public Recorder? Other;
        public bool SawOtherWired;

        protected internal override void OnCreate() => SawOtherWired = Other is not null;
    }

    /// <summary>
    /// The callback runs before OnCreate, which is why even the first entry carries the right tag.
    /// The extra init comes last and can install hooks before any of them may fire.
    /// </summary>
    private Recorder Add(SceneObject o, string tag, Action<Recorder>? init = null) =>
        o.AddComponent<Recorder>(r =>
        {
            r.Calls = _calls;
            r.Tag = tag;
            init?.Invoke(r);
        });

    [Fact]
    public void Creation_and_enable_run_when_added_then_first_frame_before_the_first_tick()
    {
        Add(World.CreateObject("a"), "a");
        Assert.Equal(["a:create", "a:enable"], _calls);
        _host.Step(2);
        Assert.Equal(["a:create", "a:enable", "a:first@1", "a:tick@1", "a:tick@2"], _calls);
    }

    [Fact]
    public void An_object_created_in_a_tick_gets_its_first_frame_call_next_frame_before_its_first_tick()
    {
        // The tick action runs in both frames. Without this guard the second frame would add
        // another b, and its create and enable entries would break the exact list below.
        var spawned = false;
        Add(World.CreateObject("a"), "a", r => r.OnTickAction = self =>
        {
            if (spawned)
                return;
            spawned = true;
            Add(World.CreateObject("b"), "b");
        });
        _host.Step(2);
        // Frame 1 was already past its first-frame calls when b was added, so b gets both its
        // first-frame call and its first tick in frame 2.
        Assert.Equal(["b:create", "b:enable", "b:first@2", "b:tick@2"], _calls.Where(s => s.StartsWith('b')));
        Assert.DoesNotContain("b:tick@1", _calls);
    }

    [Fact]
    public void An_object_created_in_a_first_frame_call_starts_and_ticks_in_the_same_frame()
    {
        // Unlike a spawn in a tick, this one arrives while first-frame calls are still being made,
        // so b is picked up in the same round and is ready when the ticks of frame 1 begin.
        Add(World.CreateObject("a"), "a", r => r.OnFirstFrameAction = _ => Add(World.CreateObject("b"), "b"));
        _host.Step();
        Assert.Contains("b:first@1", _calls);
        Assert.Contains("b:tick@1", _calls);
    }

    [Fact]
    public void Ticks_run_in_creation_order()
    {
        Add(World.CreateObject("x"), "x");
        Add(World.CreateObject("y"), "y");
        Add(World.CreateObject("z"), "z");
        _calls.Clear();
        _host.Step();
        // The two phases do not interleave: z gets its first-frame call before x ticks. Within
        // each phase the order is that of creation.
        Assert.Equal(["x:first@1", "y:first@1", "z:first@1", "x:tick@1", "y:tick@1", "z:tick@1"], _calls);
    }

    [Fact]
    public void Creation_calls_inside_a_build_see_the_whole_tree_wired()
    {
        Peer? peer = null;
        // Build holds creation calls back until its delegate has returned. Other is assigned only
        // after AddComponent has returned the peer, so a creation call made at once would see
        // null.
        World.Build(() =>
        {
            var a = World.CreateObject("a");
            peer = a.AddComponent<Peer>();
            peer.Other = Add(World.CreateObject("b"), "b");
        });
        Assert.True(peer!.SawOtherWired);
    }

    [Fact]
    public void Inactive_objects_get_their_creation_call_when_first_activated()
    {
        var parent = World.CreateObject("p");
        parent.SetActive(false);
        var child = World.CreateObject("c", parent);
        var r = Add(child, "c");
        // The child's own flag is on, but the inactive parent is enough to hold back both
        // callbacks. The stage stays at Added until the whole chain is active.
        Assert.Empty(_calls);
        Assert.Equal(LifeStage.Added, r.Stage);
        parent.SetActive(true);
        Assert.Equal(["c:create", "c:enable"], _calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_hides_them_from_active_queries()
    {
        var parent = World.CreateObject("p");
        var child = World.CreateObject("c", parent);
        Add(child, "c");
        _host.Step();
        _calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["c:disable"], _calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and does not change with the parent;
        // ActiveInHierarchy also takes the ancestors into account.
        Assert.True(child.ActiveSelf);
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(World.Find("c"));
        Assert.Same(child, World.Find("c", includeInactive: true));
        _host.Step();
        Assert.DoesNotContain(_calls, s => s.Contains("tick"));
        parent.SetActive(true);
        // Activating again brings only an enable. The creation call is made once in a component's
        // life, so it must not show up a second time.
        Assert.Equal(["c:disable", "c:enable"], _calls);
    }

    [Fact]
    public void Disabling_a_component_stops_its_ticks_but_not_its_creation_state()
    {
        var r = Add(World.CreateObject("a"), "a");
        _host.Step();
        _calls.Clear();
        r.Enabled = false;
        _host.Step();
        Assert.Equal(["a:disable"], _calls);
        // The stage records how far the component has come, not whether it is enabled now, so
        // switching it off does not set it back.
        Assert.Equal(LifeStage.Started, r.Stage);
    }

    [Fact]
    public void A_destroyed_object_is_absent_to_every_query_in_the_same_call()
    {
        var parent = World.CreateObject("p");
        var child = World.CreateObject("c", parent);
        var r = Add(child, "c");
        World.Destroy(parent);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(World.Find("p", includeInactive: true));
        Assert.Null(World.Find("c", includeInactive: true));
        Assert.Null(World.FindComponent<Recorder>(includeInactive: true));
        Assert.Null(child.GetComponent<Recorder>());
        // No frame is stepped here: the disable and destroy calls run inside Destroy itself. There
        // is no first-frame entry because the component was destroyed before any frame ran.
        Assert.Equal(["c:create", "c:enable", "c:disable", "c:destroy"], _calls);
        Assert.Equal(0, World.ObjectCount);
    }

    [Fact]
    public void Destroy_at_frame_end_keeps_the_object_until_the_end_of_the_frame()
    {
        var victim = World.CreateObject("v");
        var seenInLaterTick = false;
        Add(World.CreateObject("a"), "a", r => r.OnTickAction = _ =>
        {
            World.DestroyAtFrameEnd(victim);
            // This lookup runs in the same tick call, right after the request, so it shows that
            // the request alone does not remove the object. The removal is visible once Step
            // returns.
            seenInLaterTick = World.Find("v") is not null;
        });
        _host.Step();
        Assert.True(seenInLaterTick);
        Assert.False(victim.Exists());
    }

    [Fact]
    public void Destroying_a_child_removes_it_from_its_parent_at_once()
    {
        var parent = World.CreateObject("p");
        var child = World.CreateObject("c", parent);
        World.Destroy(child);
        // No step is needed: the count is right as soon as Destroy returns, so code looping over
        // children by index must expect it to shrink.
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Null_and_destroyed_references_do_not_exist()
    {
        SceneObject? none = null;
        Component? noComponent = null;
        // These calls work on null because Exists is resolved as a static extension; an instance
        // method would throw here.
        Assert.False(none.Exists());
        Assert.False(noComponent.Exists());
        var o = World.CreateObject("o");
        Assert.True(o.Exists());
        World.Destroy(o);
        Assert.False(o.Exists());
        World.Destroy(o); // twice is harmless
    }

    [Fact]
    public void An_exception_in_a_tick_is_logged_and_the_other_components_still_tick()
    {
        // This test needs a host that logs exceptions instead of rethrowing them, so it builds its
        // own, with its own call list, and disposes it at the end of the method.
        using var host = new HeadlessWorld(rethrowExceptions: false);
        var calls = new List<string>();
        host.World.CreateObject("bad").AddComponent<Recorder>(r =>
        {
            r.Calls = calls;
            r.Tag = "bad";
            r.OnTickAction = _ => throw new InvalidOperationException("boom");
        });
        // Added after the throwing one and so ticked after it, which makes its entries proof that
        // the loop went on. The tick in frame 2 shows that later frames run as well.
        host.World.CreateObject("good").AddComponent<Recorder>(r =>
        {
            r.Calls = calls;
            r.Tag = "good";
        });
        host.Step(2);
        Assert.Contains("good:tick@2", calls);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void Shutdown_sends_quit_to_every_created_component_then_destroys_them()
    {
        Add(World.CreateObject("a"), "a");
        _host.Step();
        _calls.Clear();
        World.Shutdown();
        // Quit comes first, while the component is still enabled and alive; only then do the usual
        // disable and destroy calls follow.
        Assert.Equal(["a:quit", "a:disable", "a:destroy"], _calls);
    }
}
