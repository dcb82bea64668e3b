using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>
/// Packs named canvases into one atlas with a shelf packer. Each region gets <see cref="Padding"/> texels of its own
/// edge pixels repeated around it, so bilinear sampling at a sprite's border never picks up a neighbour.
/// A pure white region named <see cref="AtlasLayout.WhiteRegionName"/> is always added.
/// </summary>
public sealed class AtlasBuilder
{
    private const int WhiteSize = 4;
    private const int MinWidth = 64;

    private readonly List<Entry> _entries = [];
    private readonly HashSet<string> _names = new(StringComparer.Ordinal) { AtlasLayout.WhiteRegionName };

    public AtlasBuilder(int maxWidth = 1024, int maxHeight = 1024, int padding = 2)
    {
        if (maxWidth < MinWidth || maxHeight < MinWidth || maxWidth > PixelCanvas.MaxSide || maxHeight > PixelCanvas.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(maxWidth), $"Atlas limit {maxWidth}x{maxHeight} must be {MinWidth}..{PixelCanvas.MaxSide} on each side.");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        MaxWidth = maxWidth;
        MaxHeight = maxHeight;
        Padding = padding;
    }

    public int MaxWidth { get; }

    public int MaxHeight { get; }

    public int Padding { get; }

    /// <summary>Queues a sprite; the canvas is copied when <see cref="Build"/> runs.</summary>
    public AtlasBuilder Add(string name, PixelCanvas pixels, SpriteBorder slice = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(pixels);
        if (!(slice.Left >= 0f && slice.Top >= 0f && slice.Right >= 0f && slice.Bottom >= 0f)
            || slice.Left + slice.Right > pixels.Width || slice.Top + slice.Bottom > pixels.Height)
            throw new ArgumentException($"Slice {slice} does not fit the {pixels.Width}x{pixels.Height} region '{name}'.", nameof(slice));
        if (!_names.Add(name))
            throw new ArgumentException(
                name == AtlasLayout.WhiteRegionName ? $"'{name}' is reserved for the built-in white region." : $"A region named '{name}' was already added.",
                nameof(name));
        _entries.Add(new Entry(name, pixels, slice, _entries.Count));
        return this;
    }

    public Atlas Build()
    {
        var white = new PixelCanvas(WhiteSize, WhiteSize);
        white.Clear(Color.White);
        var all = new List<Entry>(_entries.Count + 1) { new(AtlasLayout.WhiteRegionName, white, default, -1) };
        all.AddRange(_entries);

        // Tallest first keeps shelves tight; the insertion index breaks ties so output never depends on sort stability.
        var order = all
            .OrderByDescending(e => e.Pixels.Height)
            .ThenByDescending(e => e.Pixels.Width)
            .ThenBy(e => e.Index)
            .ToList();

        int widest = order.Max(e => e.Pixels.Width) + 2 * Padding;
        (int Width, int Height, List<PixelRect> Cells)? best = null;
        for (int width = MinWidth; ; width *= 2)
        {
            int w = Math.Min(width, MaxWidth);
            if (w >= widest)
            {
                var (cells, height) = Pack(order, w);
                if (height <= MaxHeight && (best is null || (long)w * height < (long)best.Value.Width * best.Value.Height))
                    best = (w, height, cells);
            }

            if (w >= MaxWidth)
                break;
        }

        if (best is null)
            throw new InvalidOperationException(
                $"{all.Count} regions ({string.Join(", ", all.Select(e => $"{e.Name} {e.Pixels.Width}x{e.Pixels.Height}"))}) do not fit a {MaxWidth}x{MaxHeight} atlas with {Padding}px padding.");

        var (_, atlasHeight, placed) = best.Value;
        int usedWidth = placed.Max(c => c.Right);
        var canvas = new PixelCanvas(usedWidth, atlasHeight);
        var regions = new List<AtlasRegion>(order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            var entry = order[i];
            var rect = new PixelRect(placed[i].X + Padding, placed[i].Y + Padding, entry.Pixels.Width, entry.Pixels.Height);
            var source = entry.Pixels.Clone();
            source.BleedIntoTransparent(Padding + 2);
            Blit(source, canvas, rect);
            regions.Add(new AtlasRegion(entry.Name, rect, entry.Slice));
        }

        return new Atlas(new AtlasLayout(canvas.Width, canvas.Height, regions), canvas);
    }

    private (List<PixelRect> Cells, int Height) Pack(List<Entry> order, int width)
    {
        var cells = new List<PixelRect>(order.Count);
        int x = 0, y = 0, shelf = 0;
        foreach (var entry in order)
        {
            int w = entry.Pixels.Width + 2 * Padding, h = entry.Pixels.Height + 2 * Padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            cells.Add(new PixelRect(x, y, w, h));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return (cells, y + shelf);
    }

    /// <summary>Copies the sprite and repeats its edge texels into the padding ring around it.</summary>
    private void Blit(PixelCanvas source, PixelCanvas target, PixelRect rect)
    {
        source.CopyTo(target, rect.X, rect.Y);
        if (Padding == 0)
            return;
        var cell = rect.Inflate(Padding);
        for (int ty = cell.Y; ty < cell.Bottom; ty++)
        {
            int sy = Math.Clamp(ty - rect.Y, 0, rect.Height - 1);
            for (int tx = cell.X; tx < cell.Right; tx++)
            {
                if (ty >= rect.Y && ty < rect.Bottom && tx >= rect.X && tx < rect.Right)
                    continue;
                int sx = Math.Clamp(tx - rect.X, 0, rect.Width - 1);
                source.Rgba.AsSpan((sy * source.Width + sx) * 4, 4).CopyTo(target.Rgba.AsSpan((ty * target.Width + tx) * 4, 4));
            }
        }
    }

    private sealed record Entry(string Name, PixelCanvas Pixels, SpriteBorder Slice, int Index);
}
