/*
 * Checks how key presses reach game code through the world's Keyboard. A press made on the host
 * shows up in the next stepped frame, lasts for that frame only, and can be consumed so that later
 * code no longer sees it. Each test owns its host, and Probe runs a given action on the keyboard
 * from within a tick.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Input;

namespace ChromaMerge.Engine.Tests.Input;

public sealed class KeyboardTests
{
    [Fact]
    public void A_key_goes_down_in_the_next_frame_only()
    {
        using var host = new HeadlessWorld();
        var keys = host.World.Keyboard;

        host.PressKey(Key.Enter);
        Assert.False(keys.WentDown(Key.Enter));
        host.Step();
        Assert.True(keys.WentDown(Key.Enter));
        Assert.False(keys.WentDown(Key.Escape));
        host.Step();
        Assert.False(keys.WentDown(Key.Enter));
    }

    [Fact]
    public void A_consumed_key_is_gone_for_the_rest_of_the_frame_and_consuming_twice_answers_once()
    {
        using var host = new HeadlessWorld();
        var seen = new List<(bool First, bool Second, bool Other)>();
        // Tuple items are evaluated from left to right, so the first Consume takes the key before
        // the second asks. Enter is read last to show that other keys are left alone.
        host.World.CreateObject("first").AddComponent<Probe>(p => p.onTick = k => seen.Add((k.Consume(Key.Escape), k.Consume(Key.Escape), k.WentDown(Key.Enter))));
        // Ticks after the first probe because it was created later; the order matters, as it must
        // look after the key was consumed.
        host.World.CreateObject("second").AddComponent<Probe>(p => p.onTick = k => seen.Add((k.WentDown(Key.Escape), false, false)));
        host.Step();
        // Drops the entries of the step without any keys, leaving one per probe for the frame
        // under test.
        seen.Clear();

        host.PressKey(Key.Escape);
        host.PressKey(Key.Enter);
        host.Step();

        Assert.Equal([(true, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void A_world_without_a_key_source_never_sees_a_key()
    {
        using var host = new HeadlessWorld();
        host.World.KeySource = null;
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.World.Keyboard.WentDown(Key.Escape));
    }

    private sealed class Probe : Component
    {
        public Action<Keyboard>? onTick;

        protected internal override void OnTick() => onTick?.Invoke(World.Keyboard);
    }
}
