/*
 * Queries one window over a single X connection and prints the answers as key=value lines, which
 * the window placement tests split at the first equals sign. WithDisplay opens and closes that
 * connection around the callback and has X errors ignored. Whatever Xlib allocates is copied into
 * managed values before XFree releases it.
 */
using System.Runtime.InteropServices;
using static ChromaMerge.Engine.Raylib.Platform.X11;

namespace ChromaMerge.Desktop.Tests;

internal static unsafe partial class X11Windows
{
    /// <summary>
    /// Prints what the window system knows of the window: <c>title=…</c>, <c>class=INSTANCE,CLASS</c> (WM_CLASS),
    /// <c>icon=W</c> (the first picture of _NET_WM_ICON, 0 without) and <c>geometry=X,Y,W,H</c> (inside, on the root).
    /// </summary>
    public static int Describe(nuint window) => WithDisplay(display =>
    {
        var title = XFetchName(display, window, out var name) != 0 && name != 0 ? Marshal.PtrToStringUTF8(name) : "";
        if (name != 0)
            _ = XFree(name);
        var hint = default(ClassHint);
        var instance = "";
        var @class = "";
        if (XGetClassHint(display, window, &hint) != 0)
        {
            instance = Marshal.PtrToStringUTF8(hint.Name) ?? "";
            @class = Marshal.PtrToStringUTF8(hint.Class) ?? "";
            _ = XFree(hint.Name);
            _ = XFree(hint.Class);
        }

        var icon = 0L;
        // The 1 asks only for an existing atom: 0 means nobody has named it, so no window can
        // carry an icon.
        var iconAtom = XInternAtom(display, "_NET_WM_ICON", 1);
        // Zero is success here, unlike the calls above.
        if (iconAtom != 0 && XGetWindowProperty(display, window, iconAtom, 0, 2, 0, 0, out _, out var format, out var items, out _, out var data) == 0 && data != 0)
        {
            // Xlib hands over format 32 items as C longs, hence the nuint read; the first is the
            // picture's width.
            if (format == 32 && items >= 1)
                icon = (long)*(nuint*)data;
            _ = XFree(data);
        }

        _ = XGetGeometry(display, window, out var root, out _, out _, out var width, out var height, out _, out _);
        // XGetGeometry's position is relative to the parent, so the window's own corner (0, 0) is
        // translated to the root instead.
        _ = XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _);
        Console.WriteLine($"title={title}");
        Console.WriteLine($"class={instance},{@class}");
        Console.WriteLine($"icon={icon}");
        Console.WriteLine($"geometry={x},{y},{width},{height}");
        return 0;
    });

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        /// <summary>
        /// Field order must match Xlib's XClassHint: instance name, then class.
        /// </summary>
        public nint Name;
        public nint Class;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetClassHint(nint display, nuint window, ClassHint* hint);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
}
