namespace ChromaMerge.Engine.Input;

/// <summary>The device side of the keyboard: the window's keys, or a script in tests.</summary>
public interface IKeySource
{
    /// <summary>The keys that went down since the last poll.</summary>
    KeySample Poll();
}
