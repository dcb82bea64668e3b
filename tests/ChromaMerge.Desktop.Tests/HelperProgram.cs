namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The test assembly's entry point, used only as a helper the tests run on the app's display:
/// <c>dotnet ChromaMerge.Desktop.Tests.dll wait-window TITLE APP_PID</c> prints the window's id once it shows;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll wait-drawn ID X Y</c> returns once the window shows steady frames there;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll wait-colour ID X Y RRGGBB TOLERANCE</c> returns once it shows that colour there;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll wait-level ID X Y above|below LEVEL</c> returns once a channel there is at least LEVEL, or all are below it;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll wait-cell ID X Y RRGGBB</c> returns once an empty board cell of that tint shows there;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll capture ID WIDTH HEIGHT FILE</c> saves what it shows as a PNG;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll describe ID</c> prints its title, class, icon and geometry;
/// <c>dotnet ChromaMerge.Desktop.Tests.dll close-window ID</c> asks it to close.
/// </summary>
internal static class HelperProgram
{
    public static int Main(string[] args)
    {
        if (args is ["wait-window", var title, var pid] && int.TryParse(pid, out var processId))
            return X11Windows.Wait(title, processId);
        if (args is ["wait-drawn", var drawn, var x, var y] && nuint.TryParse(drawn, out var drawnWindow)
            && int.TryParse(x, out var px) && int.TryParse(y, out var py))
            return X11Windows.WaitDrawn(drawnWindow, px, py);
        if (args is ["wait-colour", var shown, var cx, var cy, var colour, var tolerance] && nuint.TryParse(shown, out var shownWindow)
            && int.TryParse(cx, out var colourX) && int.TryParse(cy, out var colourY)
            && int.TryParse(colour, System.Globalization.NumberStyles.HexNumber, null, out var rgb) && int.TryParse(tolerance, out var levels))
            return X11Windows.WaitColour(shownWindow, colourX, colourY, rgb, levels);
        if (args is ["wait-level", var levelled, var lx, var ly, var side and ("above" or "below"), var level] && nuint.TryParse(levelled, out var levelledWindow)
            && int.TryParse(lx, out var levelX) && int.TryParse(ly, out var levelY) && int.TryParse(level, out var brightness))
            return X11Windows.WaitLevel(levelledWindow, levelX, levelY, side == "above", brightness);
        if (args is ["wait-cell", var celled, var ex, var ey, var tint] && nuint.TryParse(celled, out var celledWindow)
            && int.TryParse(ex, out var cellX) && int.TryParse(ey, out var cellY)
            && int.TryParse(tint, System.Globalization.NumberStyles.HexNumber, null, out var cellRgb))
            return X11Windows.WaitCell(celledWindow, cellX, cellY, cellRgb);
        if (args is ["capture", var captured, var w, var h, var file] && nuint.TryParse(captured, out var capturedWindow)
            && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width > 0 && height > 0)
            return X11Windows.Capture(capturedWindow, width, height, file);
        if (args is ["describe", var described] && nuint.TryParse(described, out var describedWindow))
            return X11Windows.Describe(describedWindow);
        if (args is ["close-window", var id] && nuint.TryParse(id, out var window))
            return X11Windows.Close(window);
        Console.Error.WriteLine("usage: wait-window TITLE APP_PID | wait-drawn ID X Y | wait-colour ID X Y RRGGBB TOLERANCE | wait-level ID X Y above|below LEVEL | wait-cell ID X Y RRGGBB | capture ID WIDTH HEIGHT FILE | describe ID | close-window ID");
        return 64;
    }
}
