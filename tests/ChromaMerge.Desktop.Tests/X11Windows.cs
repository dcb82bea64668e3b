using System.Runtime.InteropServices;
using static ChromaMerge.Engine.Raylib.Platform.X11;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Finds the app's window and closes it the way a window manager does: a WM_DELETE_WINDOW client message.
/// The virtual display has no window manager and this machine's xdotool predates "windowclose", so the
/// test assembly carries this small X11 client and runs it on the app's display (see <see cref="HelperProgram"/>).
/// </summary>
internal static unsafe partial class X11Windows
{
    private const int Attempts = 600;
    private const int AttemptPauseMilliseconds = 50;

    /// <summary>Waits (a bounded number of attempts) for a window titled <paramref name="title"/> and prints its id.</summary>
    /// <returns>0 when found; 3 when there is no display; 4 when the window never showed or the app ended first.</returns>
    public static int Wait(string title, int appProcessId) => WithDisplay(display =>
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var window = Find(display, XDefaultRootWindow(display), title);
            if (window != 0)
            {
                Console.WriteLine(window);
                return 0;
            }

            if (!IsRunning(appProcessId))
            {
                Console.Error.WriteLine("helper: the app ended before its window showed");
                return 4;
            }

            Thread.Sleep(AttemptPauseMilliseconds);
        }

        Console.Error.WriteLine($"helper: no window titled '{title}' after {Attempts} attempts");
        return 4;
    });

    /// <summary>
    /// Waits (bounded) until the window shows a drawn, steady pixel at (<paramref name="x"/>, <paramref name="y"/>):
    /// the app is running frames and reading input, so a press sent now is not lost in the start-up backlog.
    /// </summary>
    public static int WaitDrawn(nuint window, int x, int y) => WithDisplay(display =>
    {
        ulong last = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var pixel = ReadPixel(display, window, x, y);
            if (pixel != 0 && pixel == last)
                return 0;
            last = pixel;
            Thread.Sleep(AttemptPauseMilliseconds * 2);
        }

        Console.Error.WriteLine($"helper: window {window} drew nothing at ({x}, {y}) after {Attempts} attempts");
        return 4;
    });

    /// <summary>
    /// Waits (bounded) until the window's pixel at (<paramref name="x"/>, <paramref name="y"/>) is within
    /// <paramref name="tolerance"/> levels per channel of <paramref name="rgb"/> (0xRRGGBB): a screen has opened there.
    /// </summary>
    public static int WaitColour(nuint window, int x, int y, int rgb, int tolerance) => WithDisplay(display =>
    {
        ulong pixel = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            pixel = ReadPixel(display, window, x, y);
            if (Near(pixel, rgb, 16, tolerance) && Near(pixel, rgb, 8, tolerance) && Near(pixel, rgb, 0, tolerance))
                return 0;
            Thread.Sleep(AttemptPauseMilliseconds * 2);
        }

        Console.Error.WriteLine($"helper: window {window} showed {pixel:X6}, not {rgb:X6}, at ({x}, {y}) after {Attempts} attempts");
        return 4;
    });

    /// <summary>
    /// Waits (bounded) until the window's pixel at (<paramref name="x"/>, <paramref name="y"/>) is brighter than
    /// <paramref name="level"/> in some channel (<paramref name="above"/>), or darker in all three: a block has come
    /// to that place, or gone from it.
    /// </summary>
    public static int WaitLevel(nuint window, int x, int y, bool above, int level) => WithDisplay(display =>
    {
        ulong pixel = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            pixel = ReadPixel(display, window, x, y);
            var brightest = Math.Max((int)((pixel >> 16) & 0xFF), Math.Max((int)((pixel >> 8) & 0xFF), (int)(pixel & 0xFF)));
            if (pixel != 0 && (above ? brightest >= level : brightest < level))
                return 0;
            Thread.Sleep(AttemptPauseMilliseconds * 2);
        }

        Console.Error.WriteLine($"helper: window {window} showed {pixel:X6} at ({x}, {y}), not {(above ? "above" : "below")} {level}, after {Attempts} attempts");
        return 4;
    });

    /// <summary>
    /// Waits (bounded) until the window shows an empty board cell of tint <paramref name="rgb"/> (0xRRGGBB) at
    /// (<paramref name="x"/>, <paramref name="y"/>): the board is on screen and nothing covers it there.
    /// </summary>
    public static int WaitCell(nuint window, int x, int y, int rgb) => WithDisplay(display =>
    {
        var cell = new CellColour(new ChromaMerge.Engine.Rendering.Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f));
        ulong pixel = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            pixel = ReadPixel(display, window, x, y);
            if (pixel != 0 && cell.Matches(((byte)(pixel >> 16), (byte)(pixel >> 8), (byte)pixel, 255)))
                return 0;
            Thread.Sleep(AttemptPauseMilliseconds * 2);
        }

        Console.Error.WriteLine($"helper: window {window} showed {pixel:X6} at ({x}, {y}), no board cell of {rgb:X6}, after {Attempts} attempts");
        return 4;
    });

    private static bool Near(ulong pixel, int rgb, int shift, int tolerance) =>
        Math.Abs((int)((pixel >> shift) & 0xFF) - ((rgb >> shift) & 0xFF)) <= tolerance;

    /// <summary>Saves what window <paramref name="window"/> shows now, <paramref name="width"/> × <paramref name="height"/> from its top left, as a PNG.</summary>
    public static int Capture(nuint window, int width, int height, string path) => WithDisplay(display =>
    {
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, XAllPlanes(), ZPixmap);
        if (image == 0)
        {
            Console.Error.WriteLine($"helper: window {window} could not be read");
            return 4;
        }

        try
        {
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // A 24-bit true-colour visual, as the virtual display and desktops use: 0xRRGGBB.
                    var pixel = (ulong)XGetPixel(image, x, y);
                    var i = (y * width + x) * 4;
                    rgba[i] = (byte)(pixel >> 16);
                    rgba[i + 1] = (byte)(pixel >> 8);
                    rgba[i + 2] = (byte)pixel;
                    rgba[i + 3] = 255;
                }
            }

            PngImage.FromRgba(width, height, rgba).Save(path);
            return 0;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    });

    /// <summary>Asks window <paramref name="window"/> to close, as a window manager's close button does.</summary>
    public static int Close(nuint window) => WithDisplay(display =>
    {
        SendDelete(display, window);
        return 0;
    });

    private static int WithDisplay(Func<nint, int> action)
    {
        // Reading a window that is not viewable yet is an X error; the default handler would end the process.
        _ = XSetErrorHandler(&IgnoreError);
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            Console.Error.WriteLine("helper: cannot open the display");
            return 3;
        }

        try
        {
            return action(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint errorEvent) => 0;

    /// <summary>The pixel value there, or 0 when it cannot be read.</summary>
    private static ulong ReadPixel(nint display, nuint window, int x, int y)
    {
        var image = XGetImage(display, window, x, y, 1, 1, XAllPlanes(), ZPixmap);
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

    private static bool IsRunning(int processId) => Directory.Exists($"/proc/{processId}");

    private static nuint Find(nint display, nuint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            var found = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            // The title carries the version after the name.
            if (found == title || found?.StartsWith(title + " ", StringComparison.Ordinal) == true)
                return window;
        }

        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hit = Find(display, children[i], title);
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

    private static void SendDelete(nint display, nuint window)
    {
        var message = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
        };
        _ = XSendEvent(display, window, 0, 0, ref message);
        _ = XFlush(display);
    }
}
