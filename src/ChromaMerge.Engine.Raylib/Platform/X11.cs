using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Raylib.Platform;

/// <summary>
/// The few libX11 calls the game makes outside Raylib (waking the window's event wait, probing the display), in one
/// place; the window tests' helper and the window benchmarks use the same ones through the assembly's internals.
/// </summary>
internal static unsafe partial class X11
{
    public const string Library = "libX11.so.6";
    public const int ClientMessage = 33;
    public const int ZPixmap = 2;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Library)]
    public static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref ClientMessageEvent message);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    /// <summary>Bytes that hold an XWindowAttributes (136 on 64-bit Linux), with room to spare.</summary>
    public const int WindowAttributesSize = 256;

    [LibraryImport(Library)]
    public static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Library)]
    public static partial nuint XAllPlanes();

    [LibraryImport(Library)]
    public static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Library)]
    public static partial nuint XGetPixel(nint image, int x, int y);

    [LibraryImport(Library)]
    public static partial int XDestroyImage(nint image);

    /// <summary>XClientMessageEvent on 64-bit Linux, padded to the size of the XEvent union (24 longs).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }
}
