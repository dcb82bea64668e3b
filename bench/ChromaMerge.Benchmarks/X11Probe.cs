using System.Runtime.InteropServices;
using static ChromaMerge.Engine.Raylib.Platform.X11;

namespace ChromaMerge.Benchmarks;

/// <summary>
/// Watches another process's window from outside, as a player's eye would: finds it by title and process
/// id, and reads one pixel, so "first frame" means the moment a drawn picture is on the screen.
/// </summary>
internal sealed unsafe partial class X11Probe : IDisposable
{
    private readonly nint _display;

    private X11Probe(nint display)
    {
        _display = display;
    }

    public static X11Probe Open()
    {
        // Xlib's default handler ends the process on a protocol error, and a window of another
        // process can vanish between two calls. With this one installed, the failing call just
        // returns its failure value.
        _ = XSetErrorHandler(&IgnoreError);
        var display = XOpenDisplay(null);
        if (display == 0)
            throw new InvalidOperationException("Cannot open the X display; run under xvfb-run or on a desktop.");
        return new X11Probe(display);
    }

    /// <summary>The window titled <paramref name="title"/>, or 0 while there is none.</summary>
    public nuint Find(string title) => Find(XDefaultRootWindow(_display), title, 0);

    /// <summary>The pixel value at (x, y) in the window; 0 while it shows nothing (or cannot be read).</summary>
    public ulong Pixel(nuint window, int x, int y)
    {
        // Only a 1 × 1 image is fetched, so the wanted pixel sits at (0, 0) of the image whatever
        // x and y were.
        var image = XGetImage(_display, window, x, y, 1, 1, XAllPlanes(), ZPixmap);
        if (image == 0)
            return 0;
        try
        {
            return (ulong)XGetPixel(image, 0, 0);
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }

    /// <summary>
    /// Window ids from Find can't be read through this probe once its connection is closed.
    /// </summary>
    public void Dispose() => _ = XCloseDisplay(_display);

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    private nuint Find(nuint window, string title, int depth)
    {
        if (XFetchName(_display, window, out var name) != 0 && name != 0)
        {
            var found = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            // The title carries the version after the name.
            if (found == title || found?.StartsWith(title + " ", StringComparison.Ordinal) == true)
                return window;
        }

        if (depth >= 4 || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hit = Find(children[i], title, depth + 1);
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
}
