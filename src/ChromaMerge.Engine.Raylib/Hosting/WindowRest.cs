using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// The window's side of resting: after a frame in which the world can rest and no input or window change
/// came in, wait for the next event or deadline instead of drawing the same picture again. Every wait ends
/// in a full frame, so the first input after it is handled in that frame and an uncovered window is drawn
/// again at once. On X11 the wait is Raylib's event wait, cut short from a timer or another thread through
/// <see cref="X11Wakeup"/>; elsewhere it sleeps in frame-long steps and polls, drawing nothing in between.
/// A gamepad sends no events, so while the world's key source has one connected
/// (<see cref="IKeySource.NeedsLooking"/>) the rest sleeps and polls in the same frame-long steps and ends on
/// a pad press as on any other input. A wait that only its deadline ended is reported, so the frame after it
/// may be left undrawn when its picture is the one on screen.
/// </summary>
internal sealed class WindowRest : IDisposable
{
    // The last key code Raylib knows (KEY_KP_EQUAL is 336, KEY_MENU 348).
    private const int LastKey = 348;
    private const int MouseButtons = 7;
    private const double LongestTimer = 3600;

    private readonly X11Wakeup? _x11;
    private readonly Timer? _deadline;
    private readonly AutoResetEvent _woken = new(false);
    private bool _focused;
    private bool _minimized;
    private volatile bool _deadlinePassed;

    public WindowRest(string title)
    {
        _x11 = X11Wakeup.TryOpen(title);
        if (_x11 is not null)
            _deadline = new Timer(static state => ((WindowRest)state!).DeadlinePassed(), this, Timeout.Infinite, Timeout.Infinite);
        _focused = RaylibApi.IsWindowFocused();
        _minimized = RaylibApi.IsWindowMinimized();
    }

    /// <summary>The window was destroyed by another program; the host ends the run as if it had been closed.</summary>
    public bool WindowGone { get; private set; }

    /// <summary>Rests taken so far.</summary>
    public long Count { get; private set; }

    /// <summary>
    /// From now on a minimised window waits here, where a stop can end the wait, instead of inside Raylib's
    /// own input poll, which nothing could end until the window comes back.
    /// </summary>
    public void Begin() => RaylibApi.SetWindowState(ConfigFlags.AlwaysRunWindow);

    public void End() => RaylibApi.ClearWindowState(ConfigFlags.AlwaysRunWindow);

    /// <summary>While the window is minimised: no frames at all until it is restored or the run is stopped.</summary>
    public bool WaitWhileMinimized(World world)
    {
        if (!RaylibApi.IsWindowMinimized())
            return false;
        if (_x11?.IsWindowGone() == true)
        {
            WindowGone = true;
            return false;
        }

        world.BeginRest();
        if (_x11 is not null)
            WaitForEvent(double.PositiveInfinity);
        else
            PollUntilEvent(double.PositiveInfinity, 1.0 / 30.0, pad: null);
        return true;
    }

    /// <summary>Ends a rest now; safe from any thread.</summary>
    public void Wake()
    {
        _woken.Set();
        _x11?.Wake();
    }

    /// <summary>
    /// After a frame: rests when the world can and nothing came in since the frame read its input. A deadline
    /// closer than one frame is left to the normal frame pace. True when it rested and only the deadline
    /// ended the rest: no input, no window change, no wake from elsewhere (a requested frame, a stop).
    /// </summary>
    public bool TryRest(World world, double frameSeconds)
    {
        var pad = world.KeySource is { NeedsLooking: true } looked ? looked : null;
        var windowChanged = NoteWindowState();
        if (!world.CanRest(out var seconds) || seconds <= frameSeconds || windowChanged || InputArrived(pad) || RaylibApi.WindowShouldClose())
            return false;
        // A wait on a window that is gone would never end, and no stop signal could end it either.
        if (_x11?.IsWindowGone() == true)
        {
            WindowGone = true;
            return false;
        }

        Count++;
        world.BeginRest();
        _woken.Reset();
        _deadlinePassed = false;
        var deadline = _x11 is not null && pad is null ? WaitForEvent(seconds) : PollUntilEvent(seconds, frameSeconds, pad);
        // Anything else that came in meanwhile wants its frame drawn: an uncovered window has lost its pixels.
        return deadline && !_woken.WaitOne(0) && !WindowStateChanged() && !InputArrived(pad) && !RaylibApi.WindowShouldClose();
    }

    public void Dispose()
    {
        _deadline?.Dispose();
        _x11?.Dispose();
        _woken.Dispose();
    }

    private void DeadlinePassed()
    {
        _deadlinePassed = true;
        _x11!.Wake();
    }

    /// <summary>Waits for an X event; true when the deadline's timer had fired by the time the wait ended.</summary>
    private bool WaitForEvent(double seconds)
    {
        var passed = false;
        // A timer cannot wait weeks; waking once an hour to find nothing due costs nothing.
        if (double.IsFinite(seconds))
            _deadline!.Change(TimeSpan.FromSeconds(Math.Min(seconds, LongestTimer)), Timeout.InfiniteTimeSpan);
        try
        {
            // Nothing came in since the last poll, so this poll's reset of "pressed this frame" loses nothing;
            // what arrives during the wait is what the next frame reads.
            RaylibApi.EnableEventWaiting();
            RaylibApi.PollInputEvents();
            passed = _deadlinePassed;
        }
        finally
        {
            RaylibApi.DisableEventWaiting();
            _deadline!.Change(Timeout.Infinite, Timeout.Infinite);
        }

        return passed && seconds <= LongestTimer;
    }

    /// <summary>Sleeps and polls (reading the pads too); true when the deadline came before anything else.</summary>
    private bool PollUntilEvent(double seconds, double frameSeconds, IKeySource? pad)
    {
        var step = TimeSpan.FromSeconds(Math.Max(frameSeconds, 1.0 / 120.0));
        var end = RaylibApi.GetTime() + seconds;
        while (true)
        {
            var left = end - RaylibApi.GetTime();
            if (left <= 0)
                return true;
            if (_woken.WaitOne(left < step.TotalSeconds ? TimeSpan.FromSeconds(left) : step))
                return false;

            RaylibApi.PollInputEvents();
            if (InputArrived(pad) || NoteWindowState() || RaylibApi.WindowShouldClose())
                return false;
        }
    }

    private bool NoteWindowState()
    {
        var changed = WindowStateChanged();
        _focused = RaylibApi.IsWindowFocused();
        _minimized = RaylibApi.IsWindowMinimized();
        return changed;
    }

    /// <summary>Focus, minimising or size changed since the last note (the note is left as it is).</summary>
    private bool WindowStateChanged() =>
        RaylibApi.IsWindowFocused() != _focused || RaylibApi.IsWindowMinimized() != _minimized || RaylibApi.IsWindowResized();

    /// <summary>
    /// Whether the last poll brought any input, a press on a looked-at pad included: it belongs to the next
    /// frame, so there is no rest now. A pad's stick, or a button the game does not read, wakes nothing.
    /// </summary>
    private static bool InputArrived(IKeySource? pad)
    {
        if (pad is not null && pad.HasKeyWaiting())
            return true;
        // A dropped file wakes the wait but is not checked here: Raylib reports it until someone unloads it.
        if (RaylibApi.GetMouseDelta() != default || RaylibApi.GetMouseWheelMoveV() != default || RaylibApi.GetTouchPointCount() > 0)
            return true;
        for (var b = 0; b < MouseButtons; b++)
        {
            if (RaylibApi.IsMouseButtonPressed((MouseButton)b) || RaylibApi.IsMouseButtonReleased((MouseButton)b))
                return true;
        }

        for (var k = 1; k <= LastKey; k++)
        {
            var key = (KeyboardKey)k;
            if (RaylibApi.IsKeyPressed(key) || RaylibApi.IsKeyReleased(key) || RaylibApi.IsKeyPressedRepeat(key))
                return true;
        }

        return false;
    }
}
