using System.Runtime.InteropServices;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Names the window's class on X11 (WM_CLASS), by which docks and task bars group its windows and match them to the
/// desktop entry's StartupWMClass. Raylib's window library would name it after the title, version and all, so the
/// class changed with every release; it is set here while the window is still hidden.
/// </summary>
internal static unsafe partial class X11WindowClass
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>Sets the class of this process's window titled <paramref name="title"/>; false off X11 or when it is not found.</summary>
    public static bool TrySet(string title, string instanceName, string className)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        if (display == 0)
            return false;
        var name = Marshal.StringToCoTaskMemUTF8(instanceName);
        var @class = Marshal.StringToCoTaskMemUTF8(className);
        try
        {
            var window = X11Wakeup.FindOwnWindow(display, title);
            if (window == 0)
                return false;
            var hint = new ClassHint { Name = name, Class = @class };
            _ = XSetClassHint(display, window, &hint);
            _ = XFlush(display);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(@class);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    private static partial int XSetClassHint(nint display, nuint window, ClassHint* hint);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);
}
