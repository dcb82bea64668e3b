namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// Where the window was and how large, as the next launch opens it again: its inner size and, where known, the
/// screen position of its top-left corner (both in the window system's coordinates), and whether it was maximised.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Maximized = false)
{
    /// <summary>
    /// The placement made to fit the monitors as they are now: on the monitor it overlaps most (or the first one
    /// when it overlaps none, as after a monitor was unplugged), no larger than that monitor, and wholly on it. With
    /// no monitor known the size stays, within the minimum, and the window system picks the position.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> monitors, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var usable = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        var width = Math.Max(minWidth, Width);
        var height = Math.Max(minHeight, Height);
        if (usable.Count == 0)
            return this with { Width = width, Height = height, X = null, Y = null };

        var monitor = usable[0];
        if (X is { } x && Y is { } y)
        {
            var best = 0L;
            foreach (var m in usable)
            {
                var overlap = m.Overlap(new ScreenArea(x, y, width, height));
                if (overlap > best)
                    (best, monitor) = (overlap, m);
            }
        }

        width = Math.Clamp(width, Math.Min(minWidth, monitor.Width), monitor.Width);
        height = Math.Clamp(height, Math.Min(minHeight, monitor.Height), monitor.Height);
        // A window never placed before, or placed where no monitor is now, opens in the middle of its monitor.
        var left = X ?? monitor.X + (monitor.Width - width) / 2;
        var top = Y ?? monitor.Y + (monitor.Height - height) / 2;
        if (X is null || monitor.Overlap(new ScreenArea(left, top, width, height)) == 0)
            (left, top) = (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);
        left = Math.Clamp(left, monitor.X, monitor.X + monitor.Width - width);
        top = Math.Clamp(top, monitor.Y, monitor.Y + monitor.Height - height);
        return this with { Width = width, Height = height, X = left, Y = top };
    }
}
