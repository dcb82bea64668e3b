using System.Runtime.InteropServices;
using static ChromaMerge.Engine.Raylib.Platform.X11;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Ends Raylib's event wait from any thread on X11: a client message sent to the game's own window over a
/// second display connection makes the window's event wait return (the window ignores the message itself).
/// Raylib exposes neither a timed event wait nor a way to post an empty event, so this is how a rest ends
/// at a deadline or on Ctrl+C. The window is found by its title and this process's id.
/// </summary>
internal sealed unsafe partial class X11Wakeup : IDisposable
{
    private readonly Lock _lock = new();
    private nint _display;
    private readonly nuint _window;
    private readonly nuint _messageType;

    private X11Wakeup(nint display, nuint window, nuint messageType)
    {
        _display = display;
        _window = window;
        _messageType = messageType;
    }

    /// <summary>A wake-up for the window titled <paramref name="title"/> of this process; null off X11 or when it is not found.</summary>
    public static X11Wakeup? TryOpen(string title)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (display == 0)
            return null;
        var window = FindOwnWindow(display, title);
        if (window == 0)
        {
            _ = XCloseDisplay(display);
            return null;
        }

        return new X11Wakeup(display, window, XInternAtom(display, "CHROMAMERGE_WAKE", 0));
    }

    /// <summary>Makes the window's event wait return; safe from any thread, harmless when nothing waits.</summary>
    public void Wake()
    {
        lock (_lock)
        {
            if (_display == 0)
                return;
            var message = new ClientMessageEvent { Type = ClientMessage, Window = _window, MessageType = _messageType, Format = 32 };
            _ = XSendEvent(_display, _window, 0, 0, ref message);
            _ = XFlush(_display);
        }
    }

    /// <summary>
    /// True once the window no longer exists on the server: another client destroyed it. Nothing would ever end
    /// a rest then, neither input nor <see cref="Wake"/>, so the host treats it as a closed window.
    /// </summary>
    public bool IsWindowGone()
    {
        lock (_lock)
        {
            if (_display == 0)
                return false;
            var attributes = stackalloc byte[WindowAttributesSize];
            return XGetWindowAttributes(_display, _window, attributes) == 0;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_display == 0)
                return;
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    /// <summary>This process's window titled <paramref name="title"/> on <paramref name="display"/>; 0 when there is none.</summary>
    internal static nuint FindOwnWindow(nint display, string title)
    {
        // Windows of other programs may vanish mid-search; the default handler would end the game on that error.
        _ = XSetErrorHandler(&IgnoreError);
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        return Find(display, XDefaultRootWindow(display), title, pidAtom, (uint)Environment.ProcessId, depth: 0);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    // Below a window manager the game's window sits inside a frame, so the search goes a few levels down.
    private static nuint Find(nint display, nuint window, string title, nuint pidAtom, uint pid, int depth)
    {
        if (IsOurs(display, window, title, pidAtom, pid))
            return window;
        if (depth >= 4 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hit = Find(display, children[i], title, pidAtom, pid, depth + 1);
                if (hit != 0)
                    return hit;
            }
        }
        finally
        {
            if (children != null)
                _ = XFree((nint)children);
        }

        return 0;
    }

    private static bool IsOurs(nint display, nuint window, string title, nuint pidAtom, uint pid)
    {
        if (XFetchName(display, window, out var name) == 0 || name == 0)
            return false;
        var found = Marshal.PtrToStringUTF8(name);
        _ = XFree(name);
        if (found != title)
            return false;
        // Without the pid property (an unusual window system) the title alone decides.
        if (pidAtom == 0 || XGetWindowProperty(display, window, pidAtom, 0, 1, 0, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return true;
        try
        {
            return format != 32 || items == 0 || (uint)*(nuint*)data == pid;
        }
        finally
        {
            _ = XFree(data);
        }
    }
}
