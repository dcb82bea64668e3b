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
        _entries.Add(new Entry(name, pixels, slice, _entries.Count, []));
        return this;
    }

    /// <summary>
    /// Queues sprites of one size laid out <paramref name="columns"/> across as one block, so a set of small sprites
    /// takes one place on a shelf instead of a row of padded places; each keeps its own name and region. Their edges
    /// touch, so each sprite should leave its outermost texels clear.
    /// </summary>
    public AtlasBuilder AddTiles(IReadOnlyList<string> names, IReadOnlyList<PixelCanvas> tiles, int columns)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(tiles);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        if (names.Count == 0 || names.Count != tiles.Count)
            throw new ArgumentException($"{names.Count} names for {tiles.Count} tiles: each tile needs one name.", nameof(names));
        int width = tiles[0].Width, height = tiles[0].Height;
        if (tiles.Any(t => t is null || t.Width != width || t.Height != height))
            throw new ArgumentException($"Tiles must all be {width}x{height}.", nameof(tiles));
        foreach (var name in names)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(name);
            if (_names.Contains(name) || names.Count(n => n == name) > 1)
                throw new ArgumentException($"A region named '{name}' was already added.", nameof(names));
        }

        columns = Math.Min(columns, tiles.Count);
        int rows = (tiles.Count + columns - 1) / columns;
        var sheet = new PixelCanvas(width * columns, height * rows);
        var parts = new List<AtlasRegion>(tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var at = new PixelRect(i % columns * width, i / columns * height, width, height);
            tiles[i].CopyTo(sheet, at.X, at.Y);
            parts.Add(new AtlasRegion(names[i], at, default));
            _names.Add(names[i]);
        }

        _entries.Add(new Entry(names[0], sheet, default, _entries.Count, parts));
        return this;
    }

    public Atlas Build()
    {
        var white = new PixelCanvas(WhiteSize, WhiteSize);
        white.Clear(Color.White);
        var all = new List<Entry>(_entries.Count + 1) { new(AtlasLayout.WhiteRegionName, white, default, -1, []) };
        all.AddRange(_entries);

        // Tallest first keeps shelves tight; the insertion index breaks ties so output never depends on sort stability.
        // Tile sets are placed afterwards, in room the sprites leave, so adding one moves no sprite.
        var order = all
            .Where(e => e.Parts.Count == 0)
            .OrderByDescending(e => e.Pixels.Height)
            .ThenByDescending(e => e.Pixels.Width)
            .ThenBy(e => e.Index)
            .ToList();
        var sets = all.Where(e => e.Parts.Count > 0).OrderBy(e => e.Index).ToList();

        int widest = order.Max(e => e.Pixels.Width) + 2 * Padding;
        (int Width, int Height, List<PixelRect> Cells, List<Shelf> Shelves)? best = null;
        for (int width = MinWidth; ; width *= 2)
        {
            int w = Math.Min(width, MaxWidth);
            if (w >= widest)
            {
                var (cells, height, shelves) = Pack(order, w);
                if (height <= MaxHeight && (best is null || (long)w * height < (long)best.Value.Width * best.Value.Height))
                    best = (w, height, cells, shelves);
            }

            if (w >= MaxWidth)
                break;
        }

        if (best is null)
            throw new InvalidOperationException(
                $"{all.Count} regions ({string.Join(", ", all.Select(e => $"{e.Name} {e.Pixels.Width}x{e.Pixels.Height}"))}) do not fit a {MaxWidth}x{MaxHeight} atlas with {Padding}px padding.");

        var (_, atlasHeight, placed, shelfList) = best.Value;
        int usedWidth = placed.Max(c => c.Right);
        foreach (var set in sets)
        {
            var cell = PlaceSet(set, shelfList, ref usedWidth, ref atlasHeight)
                ?? throw new InvalidOperationException(
                    $"The tiles '{set.Name}' ({set.Pixels.Width}x{set.Pixels.Height}) do not fit a {MaxWidth}x{MaxHeight} atlas with {Padding}px padding.");
            order.Add(set);
            placed.Add(cell);
        }

        var canvas = new PixelCanvas(usedWidth, atlasHeight);
        var regions = new List<AtlasRegion>(order.Sum(e => Math.Max(1, e.Parts.Count)));
        for (int i = 0; i < order.Count; i++)
        {
            var entry = order[i];
            var rect = new PixelRect(placed[i].X + Padding, placed[i].Y + Padding, entry.Pixels.Width, entry.Pixels.Height);
            var source = entry.Pixels.Clone();
            source.BleedIntoTransparent(Padding + 2);
            Blit(source, canvas, rect);
            if (entry.Parts.Count == 0)
                regions.Add(new AtlasRegion(entry.Name, rect, entry.Slice));
            foreach (var part in entry.Parts)
                regions.Add(part with { Rect = new PixelRect(rect.X + part.Rect.X, rect.Y + part.Rect.Y, part.Rect.Width, part.Rect.Height) });
        }

        return new Atlas(new AtlasLayout(canvas.Width, canvas.Height, regions), canvas);
    }

    private (List<PixelRect> Cells, int Height, List<Shelf> Shelves) Pack(List<Entry> order, int width)
    {
        var cells = new List<PixelRect>(order.Count);
        var shelves = new List<Shelf>();
        int x = 0, y = 0, shelf = 0;
        foreach (var entry in order)
        {
            int w = entry.Pixels.Width + 2 * Padding, h = entry.Pixels.Height + 2 * Padding;
            if (x + w > width)
            {
                shelves.Add(new Shelf(y, shelf, x));
                y += shelf;
                x = 0;
                shelf = 0;
            }

            cells.Add(new PixelRect(x, y, w, h));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        shelves.Add(new Shelf(y, shelf, x));
        return (cells, y + shelf, shelves);
    }

    /// <summary>
    /// Room for a tile set that keeps the atlas as it is where there is some: the end of a shelf within the width
    /// used, else a column right of the used width (wider, not taller), else a shelf of its own at the bottom.
    /// </summary>
    private PixelRect? PlaceSet(Entry set, List<Shelf> shelves, ref int usedWidth, ref int height)
    {
        int w = set.Pixels.Width + 2 * Padding, h = set.Pixels.Height + 2 * Padding;
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.End + w <= usedWidth && h <= shelf.Height)
            {
                shelves[i] = shelf with { End = shelf.End + w };
                return new PixelRect(shelf.End, shelf.Y, w, h);
            }
        }

        if (usedWidth + w <= MaxWidth && h <= height)
        {
            // A shelf standing on its side: further sets stack below this one.
            shelves.Add(new Shelf(h, height - h, usedWidth));
            var cell = new PixelRect(usedWidth, 0, w, h);
            usedWidth += w;
            return cell;
        }

        if (height + h > MaxHeight || w > MaxWidth)
            return null;
        var bottom = new PixelRect(0, height, w, h);
        shelves.Add(new Shelf(height, h, w));
        usedWidth = Math.Max(usedWidth, w);
        height += h;
        return bottom;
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

    /// <summary>A queued canvas: one region, or the regions of <paramref name="Parts"/> (placed within it) when it holds tiles.</summary>
    /// <summary>A shelf's top, height and where its sprites end.</summary>
    private sealed record Shelf(int Y, int Height, int End);

    private sealed record Entry(string Name, PixelCanvas Pixels, SpriteBorder Slice, int Index, IReadOnlyList<AtlasRegion> Parts);
}
