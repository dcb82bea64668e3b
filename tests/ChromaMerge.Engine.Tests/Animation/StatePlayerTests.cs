/*
 * Checks how StatePlayer plays clips by state name: switching, restarting, unknown and duplicate
 * names, and a default state. Window builds a headless world with 0.125 s frames and one object
 * with Open, Idle and Close states, of which Open and Close scale the object. The clips' events
 * append to Calls in firing order and Scale reads the X scale, so tests can check events and track
 * values together.
 */
using ChromaMerge.Engine.Animation;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Tests.Animation;

public sealed class StatePlayerTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void Switching_state_midway_starts_the_new_clip_at_once_and_drops_the_old_clips_events()
    {
        using var window = new Window();
        window.States.Play("Open");
        window.Host.Step(2);

        // Open grows from 0 to 1 in 4 frames, so 2 frames give half.
        Assert.Equal(0.5f, window.Scale);

        Assert.True(window.States.Play("Close"));

        Assert.Equal("Close", window.States.CurrentState);
        // Close starts from its own first key, so the scale jumps from 0.5 to 1 rather than
        // blending on from Open.
        Assert.Equal(1f, window.Scale);

        window.Host.Step(6);

        Assert.Equal(0f, window.Scale);
        // Open:end is missing because Open was left at half time, and the 6 further frames outlast
        // Close's 4.
        Assert.Equal(["Open:start", "Close:start", "Close:end"], window.Calls);
    }

    [Fact]
    public void Playing_the_current_state_again_restarts_it()
    {
        using var window = new Window();
        window.States.Play("Open");
        window.Host.Step(3);

        window.States.Play("Open");

        // No step follows the replay, so Play itself resets the time and fires the start event
        // again.
        Assert.Equal(0f, window.States.ClipTime);
        Assert.Equal(0f, window.Scale);
        Assert.Equal(["Open:start", "Open:start"], window.Calls);
    }

    [Fact]
    public void Unknown_state_warns_and_leaves_the_current_state_playing()
    {
        using var window = new Window();
        window.States.Play("Open");
        window.Host.Step(1);

        Assert.False(window.States.Play("Opne"));
        window.Host.Step(1);

        Assert.True(window.Host.Log.Contains(LogLevel.Warning, "'Opne'"));
        Assert.Equal("Open", window.States.CurrentState);
        Assert.True(window.States.IsPlaying);
        Assert.Equal(0.25f, window.States.ClipTime);
    }

    [Fact]
    public void Default_state_plays_on_enable_and_an_end_event_can_move_to_the_next_state()
    {
        using var window = new Window(defaultState: "Open");

        // Nothing has called Play here; enabling the component started the default state.
        Assert.Equal("Open", window.States.CurrentState);

        window.Host.Step(4);

        // Frame 4 reaches Open's end at 0.5 s, and the event there plays Idle within the same
        // step.
        Assert.Equal("Idle", window.States.CurrentState);
        Assert.True(window.States.IsPlaying);
        Assert.Equal(["Open:start", "Open:end", "Idle:start"], window.Calls);
    }

    [Fact]
    public void Adding_a_state_name_twice_is_refused()
    {
        using var window = new Window();

        Assert.Throws<ArgumentException>(() => window.States.AddState("Open", new AnimationClip("other", 1f)));
    }

    /// <summary>An overlay with open, idle and close animations, as the game's windows have.</summary>
    private sealed class Window : IDisposable
    {
        public Window(string? defaultState = null)
        {
            Host = new HeadlessWorld(frameTime: Frame);
            Object = Host.World.CreateObject("window");
            var open = new AnimationClip("open", 0.5f)
                .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
                .AddEvent(0f, Note("Open:start"))
                .AddEvent(0.5f, o =>
                {
                    Note("Open:end")(o);
                    // Looks up the player on the object handed to the handler. Idle is registered
                    // further down, but before this event can fire.
                    o.GetComponent<StatePlayer>()!.Play("Idle");
                });
            var idle = new AnimationClip("idle", 1f, loop: true).AddEvent(0f, Note("Idle:start"));
            var close = new AnimationClip("close", 0.5f)
                .AddTrack(AnimationSetters.ScaleXY, AnimationCurve.Linear(0f, 1f, 0.5f, 0f))
                .AddEvent(0f, Note("Close:start"))
                .AddEvent(0.5f, Note("Close:end"));
            States = Object.AddComponent<StatePlayer>(s =>
            {
                // Done in the setup callback so that states and default are in place when the
                // component is enabled. A null default starts nothing.
                s.AddState("Open", open).AddState("Idle", idle).AddState("Close", close);
                s.DefaultState = defaultState;
            });
        }

        public HeadlessWorld Host { get; }

        public SceneObject Object { get; }

        public StatePlayer States { get; }

        public List<string> Calls { get; } = [];

        public float Scale => Object.Transform.LocalScale.X;

        private Action<SceneObject> Note(string call) => _ => Calls.Add(call);

        public void Dispose() => Host.Dispose();
    }
}
