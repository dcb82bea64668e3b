namespace ChromaMerge.Engine.Input;

/// <summary>The keys that went down during one frame, as bits indexed by <see cref="Key"/>.</summary>
public readonly record struct KeySample(uint PressedMask)
{
    public static KeySample None => default;

    public bool WentDown(Key key) => (PressedMask & Bit(key)) != 0;

    public KeySample With(Key key) => new(PressedMask | Bit(key));

    internal static uint Bit(Key key) => 1u << (int)key;
}
