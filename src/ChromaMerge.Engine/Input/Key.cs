namespace ChromaMerge.Engine.Input;

/// <summary>The keys the game listens to. The values index bits of a <see cref="KeySample"/>.</summary>
public enum Key
{
    Enter = 0,
    Escape = 1,
    Tab = 2,
    Left = 3,
    Right = 4,
    Up = 5,
    Down = 6,
    One = 7,
    Two = 8,
    Three = 9,
    B = 10,
}
