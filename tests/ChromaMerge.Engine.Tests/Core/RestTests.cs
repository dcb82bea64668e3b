/*
 * Checks when a world may stop producing frames, how long it may rest, and how time and routines
 * carry on afterwards. CanRest tells whether no frame is due, and its out value gives the seconds
 * until the earliest time wait, or infinity when there is none. Tests usually step the world once
 * to reach a quiet state, then start or change something and ask again. Once and Resume build
 * routines with a single wait, and the host's clock is moved by hand, so nothing really sleeps.
 */
using System.Numerics;
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Engine.Tests.Core;

public sealed class RestTests : IDisposable
{
    private readonly HeadlessWorld _host = new(frameTime: 0.1f);

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component;

    private sealed class Easing : Component
    {
        /// <summary>
        /// Takes effect without a step, because CanRest looks at the flag when it is asked.
        /// </summary>
        public void Move(bool on) => Animating = on;
    }

    private Owner NewOwner() => World.CreateObject("owner").AddComponent<Owner>();

    /// <summary>
    /// The routine finishes as soon as the wait is over, so whatever keeps the world awake in a
    /// test is the wait itself and not later work.
    /// </summary>
    private static IEnumerator<Wait> Once(Wait wait)
    {
        yield return wait;
    }

    [Fact]
    public void A_world_rests_only_after_its_first_frame_and_then_while_nothing_moves()
    {
        NewOwner();
        Assert.False(_host.CanRest);
        _host.Step();
        Assert.True(World.CanRest(out var seconds));
        // Infinity means that no time wait is pending; a caller must not treat the value as an
        // ordinary timeout.
        Assert.Equal(double.PositiveInfinity, seconds);
    }

    // Each case starts something that can change the picture in a world at rest, checks that the world
    // no longer rests, lets it run its course (or ends it) and checks that the world rests again.
    public static TheoryData<string> ThingsThatMove =>
    [
        "frame wait", "end-of-frame wait", "polled condition", "state condition that holds", "animating component",
        "clip playing", "press", "held pointer", "release", "key press", "new screen size", "scene load", "requested frame",
        "first-frame call due", "destroy at the end of the frame", "change at the end of the frame", "scene loaded after the drawing",
    ];

    [Theory]
    [MemberData(nameof(ThingsThatMove))]
    public void Anything_that_can_change_the_picture_keeps_the_world_drawing_until_it_settles(string thing)
    {
        World.Scenes.Register("next", w => w.CreateObject("next-root"));
        var owner = NewOwner();
        var easing = World.CreateObject("easing").AddComponent<Easing>();
        var flag = false;
        // Uses up the first-frame calls of both components. Without it the world would be awake
        // for that reason, and the check after the switch would prove nothing about the case.
        _host.Step();
        Assert.True(_host.CanRest);

        Action settle = () => _host.Step(3);
        switch (thing)
        {
            case "frame wait":
                owner.StartRoutine(Once(Wait.NextFrame));
                break;
            case "end-of-frame wait":
                owner.StartRoutine(Once(Wait.EndOfFrame));
                break;
            // A polled condition has to be tried in each frame, so it keeps the world awake even
            // while it is false.
            case "polled condition":
                owner.StartRoutine(Once(Wait.Until(() => flag)));
                settle = () =>
                {
                    flag = true;
                    _host.Step();
                };
                break;
            case "state condition that holds":
                owner.StartRoutine(Once(Wait.UntilState(() => flag)));
                // A state condition that is false lets the world rest. Only when the flag turns
                // true does a frame become due.
                Assert.True(_host.CanRest);
                flag = true;
                break;
            case "animating component":
                easing.Move(true);
                settle = () => easing.Move(false);
                break;
            case "clip playing":
                var player = World.CreateObject("clip").AddComponent<ClipPlayer>();
                // Gets the player's own first-frame call out of the way, so that the playing clip
                // is the only thing left to keep the world awake.
                _host.Step();
                player.Play(new AnimationClip("fade", 0.25f));
                // At 0.1 s a frame the 0.25 s clip is over within three frames; five leave some
                // slack.
                settle = () => _host.Step(5);
                break;
            case "press":
                _host.Press(new Vector2(10, 10));
                _host.Step();
                settle = () =>
                {
                    _host.Release(new Vector2(10, 10));
                    // The frame that handles the release is not enough, as the "release" case
                    // shows: one more must follow before the world rests.
                    _host.Step(2);
                };
                break;
            case "held pointer":
                _host.Press(new Vector2(10, 10));
                // Nothing about the pointer changes during these frames, so this shows that
                // holding it down is reason enough to go on drawing.
                _host.Step(5);
                settle = () =>
                {
                    _host.Release(new Vector2(10, 10));
                    _host.Step(2);
                };
                break;
            case "release":
                _host.Press(new Vector2(10, 10));
                _host.Step(2);
                _host.Release(new Vector2(10, 10));
                _host.Step();
                settle = () => _host.Step();
                break;
            case "key press":
                _host.PressKey(Key.Escape);
                _host.Step();
                // Consuming the key hides it from other code but does not cancel the frame that
                // must follow a key press.
                World.Keyboard.Consume(Key.Escape);
                settle = () => _host.Step();
                break;
            case "new screen size":
                World.ScreenWidth = 720;
                settle = () => _host.Step();
                break;
            case "scene load":
                World.Scenes.Load("next");
                // The first frame loads the scene after its drawing, so a second one is needed to
                // show it.
                settle = () => _host.Step(2);
                break;
            case "requested frame":
                World.RequestFrame();
                settle = () => _host.Step();
                break;
            case "first-frame call due":
                // A newly added component waits for its first-frame call, which only a frame can
                // make.
                NewOwner();
                settle = () => _host.Step();
                break;
            // The frame below drew the world before these changes, so its picture is stale: the next frame must
            // come before a rest, which may have no deadline at all.
            case "destroy at the end of the frame":
                var doomed = World.CreateObject("doomed");
                _host.Step();
                owner.StartRoutine(Resume(Wait.NextFrame, () => World.DestroyAtFrameEnd(doomed)));
                _host.Step();
                Assert.False(doomed.Exists());
                settle = () => _host.Step();
                break;
            case "change at the end of the frame":
                owner.StartRoutine(Resume(Wait.EndOfFrame, () => easing.Transform.Position = new Vector3(3, 0, 0)));
                _host.Step();
                settle = () => _host.Step();
                break;
            case "scene loaded after the drawing":
                World.Scenes.Load("next");
                _host.Step();
                Assert.NotNull(World.Find("next-root"));
                settle = () => _host.Step();
                break;
        }

        Assert.False(_host.CanRest);
        settle();
        Assert.True(_host.CanRest);
    }

    [Fact]
    public void An_animating_component_on_an_inactive_object_lets_the_world_rest()
    {
        var easing = World.CreateObject("easing").AddComponent<Easing>();
        _host.Step();
        easing.Move(true);
        Assert.False(_host.CanRest);
        // The Animating flag stays true throughout. It counts only while the object is active, so
        // activating the object again wakes the world without a new call to Move.
        easing.Object.SetActive(false);
        Assert.True(_host.CanRest);
        easing.Object.SetActive(true);
        Assert.False(_host.CanRest);
        World.Destroy(easing.Object);
        Assert.True(_host.CanRest);
    }

    // The rest may last until the earliest time wait (a 30 s real wait runs beside each case): game seconds
    // run at the time scale and never end at 0; real seconds ignore it.
    public static TheoryData<string, float, double> Deadlines => new()
    {
        { "game", 1f, 2.0 },
        { "game", 0.5f, 4.0 },
        { "game", 0f, 30.0 },
        { "real", 0f, 2.0 },
        { "real", 0.5f, 2.0 },
    };

    [Theory]
    [MemberData(nameof(Deadlines))]
    public void A_rest_ends_at_the_earliest_time_wait(string clock, float timeScale, double expected)
    {
        var owner = NewOwner();
        _host.Step();
        _host.TimeScale = timeScale;
        // The 2 game seconds take 2 / 0.5 = 4 real seconds at half speed. At scale 0 they never
        // pass, which leaves the 30 s real wait as the earliest.
        owner.StartRoutine(Once(clock == "game" ? Wait.Seconds(2f) : Wait.RealSeconds(2f)));
        owner.StartRoutine(Once(Wait.RealSeconds(30f)));
        Assert.True(World.CanRest(out var seconds));
        Assert.Equal(expected, seconds, 6);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("real")]
    public void A_wait_ends_on_time_across_a_long_rest_and_the_next_frame_starts_from_a_small_step(string clock)
    {
        var owner = NewOwner();
        _host.Step();
        // A negative start value cannot be mistaken for a real time, so a routine that never
        // resumed would fail the check below.
        var resumedAt = -1.0;
        owner.StartRoutine(Resume(clock == "game" ? Wait.Seconds(2f) : Wait.RealSeconds(2f), () => resumedAt = World.Time.RealTime));
        var before = World.Time.Time;
        Assert.True(World.CanRest(out var seconds));

        // A frame step is clamped to a third of a second; a rest is not, or the wait would end late.
        _host.Rest(seconds);

        // Compared exactly, since the routine must resume in the very frame that ends the rest and
        // not in the one after it.
        Assert.Equal(World.Time.RealTime, resumedAt);
        Assert.Equal(before + 2.0, World.Time.Time, 6);
        // The clocks jump by the whole rest while the step is zero, so code that moves things by
        // the step does not leap ahead.
        Assert.Equal(0f, World.Time.DeltaTime);
        Assert.Equal(0f, World.Time.RealDeltaTime);
        Assert.True(_host.CanRest);
    }

    [Fact]
    public void A_rest_taken_in_several_waits_counts_from_its_first_start()
    {
        NewOwner();
        _host.Step();
        var before = World.Time.Time;

        World.BeginRest();
        _host.Clock.Advance(4);
        // A second call while already resting must not move the start. If it did, only the last 4
        // s would be counted instead of 8.
        World.BeginRest();
        _host.Clock.Advance(4);
        // Runs the frame directly, so the two advances above are the only time that passes.
        World.RunFrame();

        Assert.Equal(before + 8.0, World.Time.Time, 6);
        Assert.Equal(0f, World.Time.DeltaTime);
    }

    [Fact]
    public void A_state_condition_made_true_by_frame_code_resumes_in_the_next_frame()
    {
        var owner = NewOwner();
        var score = 0;
        var shown = 0;
        owner.StartRoutine(Follow());
        _host.Step();
        Assert.True(_host.CanRest);

        score = 3;
        // No frame has run since the score changed, so CanRest must have evaluated the condition
        // itself. Such conditions can be called outside a frame and should have no side effects.
        Assert.False(_host.CanRest);
        _host.Step();
        Assert.Equal(3, shown);
        Assert.True(_host.CanRest);

        IEnumerator<Wait> Follow()
        {
            while (true)
            {
                yield return Wait.UntilState(() => score != shown);
                // Makes the condition false again before the loop waits on it; without this the
                // world would never come back to rest.
                shown = score;
            }
        }
    }

    [Fact]
    public void A_throwing_state_condition_gets_its_frame_and_is_reported_there()
    {
        _host.World.RethrowExceptions = false;
        var owner = NewOwner();
        _host.Step();
        var routine = owner.StartRoutine(Once(Wait.UntilState(() => throw new InvalidOperationException("bad state"))));
        // CanRest does not let the exception out. It reports a frame as due, and that frame then
        // ends the routine and logs the message.
        Assert.False(_host.CanRest);
        _host.Step();
        Assert.False(routine.IsRunning);
        Assert.True(_host.Log.Contains("bad state"));
        Assert.True(_host.CanRest);
    }

    [Fact]
    public void A_frame_requested_from_another_thread_calls_the_waker_and_keeps_the_world_drawing()
    {
        NewOwner();
        _host.Step();
        var woken = 0;
        // The waker may run on the requesting thread, hence the interlocked count, which is read
        // only after the thread has been joined.
        World.Waker = () => Interlocked.Increment(ref woken);
        var thread = new Thread(World.RequestFrame);
        thread.Start();
        thread.Join();
        Assert.Equal(1, Volatile.Read(ref woken));
        Assert.False(_host.CanRest);
        _host.Step();
        Assert.True(_host.CanRest);
    }

    // A gamepad sends the window no events, so a rest with one connected looks at it once a frame's time (0.1 s
    // here): a press 2 s into a rest with no deadline ends it at the next look, and that frame has the key.
    // Without a pad connected the rest is one wait to its end, and no one looks.
    [Theory]
    [InlineData(true, 2.0)]
    [InlineData(false, 30.0)]
    public void A_pad_press_ends_a_rest_at_the_next_look_while_a_pad_is_connected(bool connected, double expected)
    {
        // The pad shares the host's clock, so the press comes at a moment of simulated time that
        // the rest itself reaches.
        var pad = new ScriptedPad(_host.Clock) { Connected = connected };
        World.KeySource = pad;
        NewOwner();
        _host.Step();
        Assert.True(World.CanRest(out var seconds));
        Assert.Equal(double.PositiveInfinity, seconds);
        pad.PressAt(_host.Clock.Seconds + 2.0, Key.Enter);

        var rested = _host.Rest(30);

        // One frame time of tolerance, because a press is only noticed at the next look: with the
        // pad connected the rest lasts between 2.0 and 2.1 s.
        Assert.InRange(rested, expected, expected + _host.FrameTime);
        Assert.Equal(connected, World.Keyboard.WentDown(Key.Enter));
        Assert.Equal(connected, pad.Looks > 0);
        // The frame that saw the key must be followed by another, so the connected case is still
        // awake; the other case saw nothing and rests on.
        Assert.Equal(!connected, _host.CanRest);
    }

    [Fact]
    public void A_pad_that_stays_still_lets_a_rest_run_to_its_deadline_and_that_frame_be_left_undrawn()
    {
        var renderer = new HeadlessFrameRenderer();
        _host.Renderer = renderer;
        var pad = new ScriptedPad(_host.Clock);
        World.KeySource = pad;
        NewOwner().StartRoutine(Once(Wait.Seconds(3f)));
        _host.Step();
        Assert.True(World.CanRest(out var due));

        // Compared with the reported deadline and not with a fixed 3 s, because the wait was
        // started before the step above.
        Assert.Equal(due, _host.RestUntilDeadline(), 6);

        Assert.Equal(1, renderer.Undrawn);
        // Looking every 0.1 s over about 3 s gives close to 30 looks; the lower bound of 28 leaves
        // room at both ends.
        Assert.True(pad.Looks >= 28, $"{pad.Looks} looks");
    }

    /// <summary>
    /// The action runs at the point of the frame where the given wait resumes, so the choice of
    /// wait decides whether a change comes before or after the drawing.
    /// </summary>
    private static IEnumerator<Wait> Resume(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}
