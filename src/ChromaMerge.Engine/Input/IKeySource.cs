namespace ChromaMerge.Engine.Input;

/// <summary>The device side of the keyboard: the window's keys, or a script in tests.</summary>
public interface IKeySource
{
    /// <summary>The keys that went down since the last poll.</summary>
    KeySample Poll();

    /// <summary>
    /// True while a device is connected whose presses cannot end a window's wait for events (a gamepad: the
    /// window system sends no events for it). A resting host then wakes once a frame's time to ask
    /// <see cref="HasKeyWaiting"/>, and draws again only when it says so; with no such device it just waits.
    /// </summary>
    bool NeedsLooking => false;

    /// <summary>
    /// Asked during a rest, after the host has read its devices afresh: true when the next <see cref="Poll"/>
    /// has a key to report from a device that <see cref="NeedsLooking"/>.
    /// </summary>
    bool HasKeyWaiting() => false;
}
