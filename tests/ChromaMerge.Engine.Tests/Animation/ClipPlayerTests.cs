/*
 * Drives ClipPlayer in a headless world with fixed frames of 0.125 s and checks when clip events
 * fire, what tracks write, and how playback ends, loops, pauses or switches. Scene builds the
 * world, one object and its player, and Mark makes handlers that append a name and the frame count
 * to Fired, which tests compare as an ordered list. The usual path is to build a clip, call Play,
 * which samples time zero at once, and then Step some frames.
 */
using System.Numerics;
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    // An eighth of a second is exact in binary, so frame numbers below are exact too.
    private const float Frame = 0.125f;

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(0.5f, 4)]
    [InlineData(0.99f, 8)]
    [InlineData(1f, 8)]
    public void Event_fires_once_in_the_first_frame_whose_clip_time_reaches_it(float eventTime, long expectedFrame)
    {
        using var scene = new Scene();
        var clip = new AnimationClip("c", 1f).AddEvent(eventTime, scene.Mark("e"));

        scene.Player.Play(clip);
        // Sixteen frames are 2 s, twice the clip length, so a repeated event would show in the
        // list. An event at 0.3 lies between frame 2 (0.25) and frame 3 (0.375), so it fires in
        // frame 3.
        scene.Host.Step(16);

        Assert.Equal([("e", expectedFrame)], scene.Fired);
    }

    [Theory]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void Speed_scales_how_fast_the_clip_reaches_its_end(float speed, long endFrame)
    {
        using var scene = new Scene();
        var clip = new AnimationClip("c", 1f).AddEvent(1f, scene.Mark("end"));
        // Clip time moves 0.125 * Speed per frame: at 2 the 1 s clip ends in 4 frames, at 0.5 in
        // 16.
        scene.Player.Speed = speed;

        scene.Player.Play(clip);
        scene.Host.Step(20);

        Assert.Equal([("end", endFrame)], scene.Fired);
    }

    [Fact]
    public void Looping_clip_fires_every_event_once_per_loop_in_time_order()
    {
        using var scene = new Scene();
        // The events are added out of time order, yet must fire sorted by time.
        var clip = new AnimationClip("loop", 0.5f, loop: true)
            .AddEvent(0.5f, scene.Mark("end"))
            .AddEvent(0f, scene.Mark("start"))
            .AddEvent(0.25f, scene.Mark("mid"));

        scene.Player.Play(clip);
        scene.Host.Step(8);

        // One pass is 4 frames. On frames 4 and 8 the end of a pass and the start of the next
        // coincide, and "end" must come before "start".
        Assert.Equal(
            [("start", 0L), ("mid", 2L), ("end", 4L), ("start", 4L), ("mid", 6L), ("end", 8L), ("start", 8L)],
            scene.Fired);
        Assert.True(scene.Player.IsPlaying);
        // Frame 8 lands exactly on a loop end, where clip time has wrapped to 0 instead of resting
        // at 0.5.
        Assert.Equal(0f, scene.Player.ClipTime);
    }

    [Fact]
    public void Play_samples_time_zero_at_once_so_nothing_shows_unanimated()
    {
        using var scene = new Scene();
        var grow = new AnimationClip("grow", 0.5f)
            .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
            .AddEvent(0f, scene.Mark("start"));

        scene.Player.Play(grow);

        // No Step has run, so these values come from Play itself. ScaleXY leaves Z at 1.
        Assert.Equal(new Vector3(0f, 0f, 1f), scene.Object.Transform.LocalScale);
        Assert.Equal([("start", 0L)], scene.Fired);
    }

    [Fact]
    public void Finished_clip_keeps_its_last_values_and_stops_writing_them()
    {
        using var scene = new Scene();
        var grow = new AnimationClip("grow", 0.5f).AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Smooth(0f, 0f, 0.5f, 1f));

        scene.Player.Play(grow);
        // The clip needs 4 frames; the 2 extra ones show that time and values stop at the end.
        scene.Host.Step(6);

        Assert.False(scene.Player.IsPlaying);
        Assert.Equal(1f, scene.Player.NormalizedTime);
        Assert.Equal(Vector3.One, scene.Object.Transform.LocalScale);

        scene.Object.Transform.LocalScale = new Vector3(3f);
        scene.Host.Step(2);

        Assert.Equal(new Vector3(3f), scene.Object.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, 0.25f, false)]
    [InlineData(true, 1f, true)]
    public void Time_scale_zero_freezes_a_game_time_clip_but_not_a_real_time_one(bool useRealTime, float scaleAfterPause, bool eventFired)
    {
        using var scene = new Scene();
        var clip = new AnimationClip("c", 1f)
            .AddTrack(AnimationSetters.ScaleX, AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .AddEvent(0.5f, scene.Mark("half"));
        scene.Player.UseRealTime = useRealTime;

        scene.Player.Play(clip);
        scene.Host.Step(2);
        // Both cases are at clip time 0.25 here. The game-time clip stays there, while the
        // real-time one gains another 10 * 0.125 s, passes the event at 0.5 and ends at 1.
        scene.Host.TimeScale = 0f;
        scene.Host.Step(10);

        Assert.Equal(scaleAfterPause, scene.Object.Transform.LocalScale.X);
        Assert.Equal(eventFired, scene.Fired.Count == 1);
        Assert.Equal(!useRealTime, scene.Player.IsPlaying);
    }

    [Fact]
    public void Event_that_plays_another_clip_stops_the_old_clip_from_firing_more()
    {
        using var scene = new Scene();
        var next = new AnimationClip("next", 1f).AddEvent(0f, scene.Mark("next-start"));
        // Two events share the time 0.25 and fire in the order added. The first starts another
        // clip, so the second must be dropped although its time has been reached.
        var first = new AnimationClip("first", 0.5f)
            .AddEvent(0.25f, o =>
            {
                scene.Mark("switch")(o);
                // Play samples time 0 inside this handler, which is why next-start is logged in
                // frame 2 as well.
                o.GetComponent<ClipPlayer>()!.Play(next);
            })
            .AddEvent(0.25f, scene.Mark("same-time-after-switch"))
            .AddEvent(0.5f, scene.Mark("first-end"));

        scene.Player.Play(first);
        scene.Host.Step(8);

        Assert.Equal([("switch", 2L), ("next-start", 2L)], scene.Fired);
        Assert.Same(next, scene.Player.CurrentClip);
        // Six of the 8 frames come after the switch: 6 * 0.125 = 0.75.
        Assert.Equal(0.75f, scene.Player.ClipTime);
    }

    [Fact]
    public void Stop_keeps_the_sampled_values_and_fires_nothing_more()
    {
        using var scene = new Scene();
        var clip = new AnimationClip("c", 1f)
            .AddTrack(AnimationSetters.LocalY, AnimationCurve.Linear(0f, 0f, 1f, 8f))
            .AddEvent(1f, scene.Mark("end"));

        scene.Player.Play(clip);
        scene.Host.Step(2);
        scene.Player.Stop();
        scene.Host.Step(10);

        // Y rises by 8 per second, so 2 frames give 2. The 10 frames after Stop would have carried
        // the clip past its end event.
        Assert.Equal(2f, scene.Object.Transform.LocalPosition.Y);
        Assert.Empty(scene.Fired);
        Assert.False(scene.Player.IsPlaying);
    }

    [Fact]
    public void Tracks_reach_named_children_and_typed_components_and_skip_missing_targets_with_a_warning()
    {
        using var scene = new Scene();
        var child = scene.Host.World.CreateObject("Panel", scene.Object);
        var marker = scene.Object.AddComponent<Marker>();
        var clip = new AnimationClip("c", 1f)
            .AddTrack("Panel", AnimationSetters.LocalRotation, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .AddTrack("Missing", AnimationSetters.ScaleXY, AnimationCurve.Constant(5f))
            .AddTrack(o => o.GetComponent<Marker>(), (m, v) => m.Value = v, AnimationCurve.Linear(0f, 1f, 1f, 0f));

        scene.Player.Play(clip);
        scene.Host.Step(4);

        Assert.Equal(45f, child.Transform.LocalRotation);
        Assert.Equal(0.5f, marker.Value);
        // The track for the missing child must not fall back to the player's own object, whose X
        // and Y scale would then be 5.
        Assert.Equal(Vector3.One, scene.Object.Transform.LocalScale);
        Assert.True(scene.Host.Log.Contains(LogLevel.Warning, "child 'Missing'"));
    }

    [Fact]
    public void Typed_event_calls_the_component_method_and_warns_when_the_component_is_absent()
    {
        using var scene = new Scene();
        var window = scene.Object.AddComponent<Marker>();
        var clip = new AnimationClip("open", 0.25f)
            .AddEvent<Marker>(0.25f, m => m.OnOpenAnimationEnded())
            .AddEvent<Absent>(0.25f, a => a.Poke());

        scene.Player.Play(clip);
        scene.Host.Step(3);

        Assert.Equal(1, window.Ended);
        Assert.True(scene.Host.Log.Contains(LogLevel.Warning, "no Absent"));
    }

    [Fact]
    public void Play_by_unknown_name_warns_and_keeps_the_current_clip_running()
    {
        using var scene = new Scene();
        var open = new AnimationClip("open", 1f);
        scene.Player.AddClip(open);

        Assert.True(scene.Player.Play("open"));
        scene.Host.Step(2);

        Assert.False(scene.Player.Play("nope"));
        scene.Host.Step(1);

        Assert.True(scene.Host.Log.Contains(LogLevel.Warning, "'nope'"));
        Assert.Same(open, scene.Player.CurrentClip);
        // Two frames before the failed call and one after it make 0.375, so the clip was neither
        // restarted nor held up.
        Assert.Equal(0.375f, scene.Player.ClipTime);
    }

    [Fact]
    public void Play_on_enable_restarts_the_clip_each_time_the_object_is_shown()
    {
        using var scene = new Scene();
        var starts = 0;
        var clip = new AnimationClip("pop", 1f).AddEvent(0f, _ => starts++);
        var popup = scene.Host.World.CreateObject("popup");
        // The callback sets Clip and PlayOnEnable before the component is enabled, so adding it
        // gives the first start; showing the object again gives the second.
        var player = popup.AddComponent<ClipPlayer>(p =>
        {
            p.Clip = clip;
            p.PlayOnEnable = true;
        });

        scene.Host.Step(3);
        popup.SetActive(false);
        popup.SetActive(true);

        Assert.Equal(2, starts);
        Assert.Equal(0f, player.ClipTime);
    }

    [Fact]
    public void Play_from_a_tick_earlier_in_the_frame_does_not_advance_the_clip_in_that_frame()
    {
        using var scene = new Scene();
        var clip = new AnimationClip("c", 1f);
        var starter = scene.Host.World.CreateObject("starter");
        starter.AddComponent<Starter>(s => s.Clip = clip);
        var player = scene.Host.World.CreateObject("late").AddComponent<ClipPlayer>();
        // The player is created after the starter, so the link can only be made here. While it is
        // null, OnTick returns without using up its one start.
        starter.GetComponent<Starter>()!.Player = player;

        scene.Host.Step(1);
        // The clip began during this frame, so the frame's 0.125 s is not counted; the next step
        // is the first to advance it.
        Assert.Equal(0f, player.ClipTime);
        scene.Host.Step(1);
        Assert.Equal(Frame, player.ClipTime);
    }

    [Fact]
    public void Exception_in_one_event_is_logged_and_the_other_events_still_fire()
    {
        // With rethrow off, the handler's exception ends up in the log, where the last assert
        // looks for it, instead of failing the test.
        using var scene = new Scene(rethrow: false);
        var clip = new AnimationClip("c", 0.5f)
            .AddEvent(0.25f, _ => throw new InvalidOperationException("broken handler"))
            .AddEvent(0.25f, scene.Mark("after"));

        scene.Player.Play(clip);
        scene.Host.Step(4);

        Assert.Equal([("after", 2L)], scene.Fired);
        Assert.True(scene.Host.Log.Contains(LogLevel.Error, "broken handler"));
    }

    [Fact]
    public void Event_at_zero_that_replays_its_own_clip_is_stopped_with_an_error_instead_of_overflowing_the_stack()
    {
        using var scene = new Scene(rethrow: false);
        var clip = new AnimationClip("again", 1f);
        // The handler captures clip, so it is added after the variable is assigned. Each Play
        // fires the event at 0, which calls Play again, and the player itself has to break that
        // chain.
        clip.AddEvent(0f, o => o.GetComponent<ClipPlayer>()!.Play(clip));

        scene.Player.Play(clip);
        scene.Host.Step(2);

        Assert.False(scene.Player.IsPlaying);
        Assert.True(scene.Host.Log.Contains(LogLevel.Error, "keep restarting"));
    }

    private sealed class Scene : IDisposable
    {
        public Scene(bool rethrow = true)
        {
            Host = new HeadlessWorld(frameTime: Frame, rethrowExceptions: rethrow);
            Object = Host.World.CreateObject("animated");
            Player = Object.AddComponent<ClipPlayer>();
        }

        public HeadlessWorld Host { get; }

        public SceneObject Object { get; }

        public ClipPlayer Player { get; }

        public List<(string Name, long Frame)> Fired { get; } = [];

        /// <summary>
        /// The frame count is read when the event fires, not when Mark is called.
        /// </summary>
        public Action<SceneObject> Mark(string name) => _ => Fired.Add((name, Host.World.Time.FrameCount));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Target for typed tracks and events: a track writes Value, and Ended counts calls of the
    /// event method.
    /// </summary>
    private sealed class Marker : Component
    {
        public float Value { get; set; }

        public int Ended { get; private set; }

        public void OnOpenAnimationEnded() => Ended++;
    }

    /// <summary>
    /// No test adds this component to an object, so a typed event aimed at it has to take the
    /// missing-component path.
    /// </summary>
    private sealed class Absent : Component
    {
        public void Poke()
        {
        }
    }

    private sealed class Starter : Component
    {
        public AnimationClip? Clip { get; set; }

        public ClipPlayer? Player { get; set; }

        /// <summary>
        /// Limits the starter to one Play; a restart on every tick would keep the clip time at 0.
        /// </summary>
        private bool _done;

        protected internal override void OnTick()
        {
            if (_done || Player is null)
                return;
            _done = true;
            Player.Play(Clip!);
        }
    }
}
