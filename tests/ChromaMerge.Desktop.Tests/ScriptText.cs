using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Window points and colours as the shell snippets and the X11 helper take them.</summary>
internal static class ScriptText
{
    /// <summary>"x y" in whole window pixels.</summary>
    public static string Point(Vector2 at) => $"{ClickingRun.Pixel(at.X)} {ClickingRun.Pixel(at.Y)}";

    /// <summary>RRGGBB, as <c>wait-colour</c> takes it.</summary>
    public static string Hex(Color c) =>
        ((int)MathF.Round(c.R * 255f) << 16 | (int)MathF.Round(c.G * 255f) << 8 | (int)MathF.Round(c.B * 255f)).ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>RRGGBB of a screenshot pixel.</summary>
    public static string Hex((byte R, byte G, byte B, byte A) p) => $"{p.R:X2}{p.G:X2}{p.B:X2}";

    /// <summary>A line that waits until the window shows <paramref name="tint"/> at <paramref name="at"/>, else ends the snippet with <paramref name="status"/>.</summary>
    public static string WaitColour(Vector2 at, Color tint, int tolerance, int status) =>
        $"\"$dotnet\" \"$helper\" wait-colour \"$win\" {Point(at)} {Hex(tint)} {tolerance} || exit {status}";
}
