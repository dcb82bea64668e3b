using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>Where every named sprite sits in an atlas of <see cref="Width"/> × <see cref="Height"/> texels.</summary>
public sealed class AtlasLayout
{
    /// <summary>A pure white square every atlas carries, so untextured shapes can share the atlas batch.</summary>
    public const string WhiteRegionName = "white";

    private readonly Dictionary<string, AtlasRegion> _byName;

    public AtlasLayout(int width, int height, IReadOnlyList<AtlasRegion> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var bounds = new PixelRect(0, 0, width, height);
        _byName = new Dictionary<string, AtlasRegion>(regions.Count, StringComparer.Ordinal);
        foreach (var region in regions)
        {
            if (!bounds.Contains(region.Rect))
                throw new ArgumentException($"Region '{region.Name}' at {region.Rect} lies outside the {width}x{height} atlas.", nameof(regions));
            if (!_byName.TryAdd(region.Name, region))
                throw new ArgumentException($"Region '{region.Name}' appears twice.", nameof(regions));
        }

        Width = width;
        Height = height;
        Regions = regions;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Regions in packing order.</summary>
    public IReadOnlyList<AtlasRegion> Regions { get; }

    public AtlasRegion this[string name] =>
        _byName.TryGetValue(name, out var region)
            ? region
            : throw new KeyNotFoundException($"The atlas has no region named '{name}'.");

    public bool TryGet(string name, out AtlasRegion region)
    {
        if (_byName.TryGetValue(name, out var found))
        {
            region = found;
            return true;
        }

        region = null!;
        return false;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>
    /// The inner texels of the white region: sampling there stays pure white under bilinear filtering,
    /// so this is the rectangle to hand to the shapes texture.
    /// </summary>
    public PixelRect WhiteTexels
    {
        get
        {
            var white = this[WhiteRegionName].Rect;
            return white.Width > 2 && white.Height > 2 ? white.Inflate(-1) : white;
        }
    }
}
