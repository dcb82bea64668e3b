using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Game.Util;

namespace ChromaMerge.Game.Tests.Util;

public sealed class TweenTimingTests
{
    private static readonly Vector3 Start = new(0f, 0f, 0f);
    private static readonly Vector3 End = new(10f, 0f, 0f);

    /// <summary>The x of every value handed to the callback, frame by frame for <paramref name="frames"/> frames.</summary>
    private static List<float> Run(float time, float frameTime, int frames, float timeScale = 1f)
    {
        using var host = new HeadlessWorld(frameTime: frameTime);
        host.TimeScale = timeScale;
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        var values = new List<float>();
        runner.StartRoutine(VeltraTweener.LerpVector(host.World.Time, time, Start, End, v => values.Add(v.X)));
        host.Step(frames);
        return values;
    }

    [Theory]
    // A quarter of the way per frame: the first value is already one frame along, the last is the end exactly.
    [InlineData(0.1f, 0.025f, new[] { 2.5f, 5f, 7.5f, 10f })]
    // A time shorter than a frame: one call, with the end.
    [InlineData(0.01f, 0.025f, new[] { 10f })]
    // A time of 0 or less sets the end at once.
    [InlineData(0f, 0.025f, new[] { 10f })]
    [InlineData(-1f, 0.025f, new[] { 10f })]
    public void Each_frame_hands_on_one_value_along_the_line_and_the_last_is_the_end(float time, float frameTime, float[] expected)
    {
        var values = Run(time, frameTime, frames: 10);

        Assert.Equal(expected, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void With_game_time_stopped_it_keeps_handing_on_the_start_and_makes_no_progress()
    {
        var values = Run(0.1f, 0.025f, frames: 5, timeScale: 0f);

        Assert.True(values.Count >= 5);
        Assert.All(values, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Stopping_the_routine_leaves_the_value_where_the_last_call_put_it()
    {
        using var host = new HeadlessWorld(frameTime: 0.025f);
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        var last = Vector3.Zero;
        var routine = runner.StartRoutine(VeltraTweener.LerpVector(host.World.Time, 1f, Start, End, v => last = v));
        host.Step(3);
        var stoppedAt = last;

        runner.StopRoutine(routine);
        host.Step(10);

        Assert.Equal(stoppedAt, last);
        Assert.InRange(last.X, 0.1f, 9.9f);
    }

    // Started from a frame tick, as the bomb's slide and the hand's gesture are, or between frames.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_hands_on_one_value_per_frame_however_it_was_started(bool fromTick)
    {
        using var host = new HeadlessWorld(frameTime: 1f / 60f);
        var frames = new List<long>();
        var runner = host.World.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        IEnumerator<Wait> Tween() => VeltraTweener.LerpVector(host.World.Time, 0.1f, Start, End, _ => frames.Add(host.World.Time.FrameCount));
        if (fromTick)
            runner.onTick = () => runner.StartRoutine(Tween());
        else
            runner.StartRoutine(Tween());
        host.Step();
        runner.onTick = null;
        host.Step(20);

        Assert.Equal(frames.Count, frames.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, frames.Count).Select(i => frames[0] + i), frames);
        Assert.InRange(frames.Count, 6, 7);
    }

    private sealed class Runner : Component
    {
        public Action? onTick;

        protected override void OnTick() => onTick?.Invoke();
    }
}
