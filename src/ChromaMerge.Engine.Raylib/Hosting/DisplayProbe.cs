using System.Runtime.InteropServices;
using static ChromaMerge.Engine.Raylib.Platform.X11;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: on Linux, Raylib 5.5 crashes the process when
/// its windowing library finds no X display, instead of reporting it. Elsewhere there is nothing to check.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Null when a window can be opened, else why not. On success the probe's connection stays open in
    /// <paramref name="held"/> until the caller's window has its own: an X server whose last client leaves
    /// resets, and a window that connects during the reset fails (and Raylib then crashes), which happens
    /// on a bare virtual display.
    /// </summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "No display: the DISPLAY environment variable is not set.";
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
                return $"No display: X display '{name}' cannot be opened.";
            held = new Connection(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No display: the X11 client library (libX11.so.6) is not installed.";
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            var display = Interlocked.Exchange(ref _display, 0);
            if (display != 0)
                _ = XCloseDisplay(display);
        }
    }
}
