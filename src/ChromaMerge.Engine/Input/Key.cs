namespace ChromaMerge.Engine.Input;

/// <summary>The keys the game listens to. The values index bits of a <see cref="KeySample"/>.</summary>
public enum Key
{
    Enter = 0,
    Escape = 1,
}
