using System.Numerics;

namespace ChromaMerge.Desktop.Tests;

/// <summary>Shell lines for a <see cref="ClickingRun"/> snippet that work the real mouse in the app's window <c>$win</c>.</summary>
internal static class MouseScript
{
    /// <summary>Press and release at <paramref name="at"/>, held across frames so the game sees both.</summary>
    public static string Click(Vector2 at) => $"""
        xdotool mousemove --window "$win" {ClickingRun.Pixel(at.X)} {ClickingRun.Pixel(at.Y)} mousedown 1
        sleep 0.2
        xdotool mouseup 1
        """;

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in steps a few frames apart, rest, and let go if asked.</summary>
    public static string Drag(Vector2 from, Vector2 to, bool release = true) => $"""
        set -- {Path(from, to, steps: 8)}
        xdotool mousemove --window "$win" "$1" "$2" mousedown 1
        shift 2
        sleep 0.3
        while [ "$#" -ge 2 ]; do
          xdotool mousemove --window "$win" "$1" "$2"
          sleep 0.1
          shift 2
        done
        sleep 0.5
        {(release ? "xdotool mouseup 1" : string.Empty)}
        """;

    /// <summary>Window points from <paramref name="from"/> to <paramref name="to"/> in equal steps, as "x y" pairs for a shell loop.</summary>
    public static string Path(Vector2 from, Vector2 to, int steps)
    {
        var points = new List<string> { ClickingRun.Pixel(from.X), ClickingRun.Pixel(from.Y) };
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            points.AddRange([ClickingRun.Pixel(p.X), ClickingRun.Pixel(p.Y)]);
        }

        return string.Join(' ', points);
    }
}
