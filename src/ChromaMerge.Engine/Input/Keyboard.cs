namespace ChromaMerge.Engine.Input;

/// <summary>
/// The keys as the game sees them this frame. A handler that acts on a key consumes it, so one key press
/// does one thing: a dialog that closes on Escape keeps the screen below from acting on the same press.
/// </summary>
public sealed class Keyboard
{
    private uint _pressed;
    private uint _polled;

    /// <summary>Went down during this frame and no one has consumed it yet.</summary>
    public bool WentDown(Key key) => (_pressed & KeySample.Bit(key)) != 0;

    /// <summary>True, and the key is used up for the rest of the frame, when it went down and was not yet used.</summary>
    public bool Consume(Key key)
    {
        if (!WentDown(key))
            return false;
        _pressed &= ~KeySample.Bit(key);
        return true;
    }

    /// <summary>Uses up every key of this frame (a modal screen takes the whole keyboard).</summary>
    public void ConsumeAll() => _pressed = 0;

    /// <summary>Some key went down this frame, used up or not.</summary>
    internal bool AnyThisFrame => _polled != 0;

    internal void Apply(KeySample sample) => _pressed = _polled = sample.PressedMask;
}
