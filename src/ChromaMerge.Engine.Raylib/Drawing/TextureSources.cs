using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>Finds the GPU texture and texture coordinates a sprite or texture draws from.</summary>
internal sealed class TextureSources
{
    private readonly SharedTexture _shared;
    private readonly GpuTextures _gpu;
    private readonly HashSet<string> _unknownRegions = new(StringComparer.Ordinal);

    public TextureSources(SharedTexture shared, GpuTextures gpu)
    {
        _shared = shared;
        _gpu = gpu;
    }

    public SharedTexture Shared => _shared;

    /// <summary>The shared texture's white texels: what untextured shapes and images draw with.</summary>
    public UvRect White => _shared.White;

    public uint SharedId => _shared.Id;

    /// <summary>False (after one warning per region name) when the sprite has nothing to draw from.</summary>
    public bool TryResolve(Sprite sprite, ILog log, out uint id, out UvRect uv)
    {
        if (sprite.RegionName is { } region)
        {
            if (_shared.TryGetRegion(region, out uv))
            {
                id = _shared.Id;
                return true;
            }

            if (_unknownRegions.Add(region))
                log.Warning($"The atlas has no region '{region}'; sprites of it are not drawn.");
            id = 0;
            return false;
        }

        if (sprite.Texture is { } texture && _gpu.TryResolve(texture, out id, out var bottomUp))
        {
            uv = Normalize(sprite.Rect, texture.Width, texture.Height, bottomUp);
            return true;
        }

        id = 0;
        uv = default;
        return false;
    }

    /// <summary>The whole of <paramref name="texture"/>, top row at V0.</summary>
    public bool TryResolve(Texture texture, out uint id, out UvRect uv)
    {
        if (_gpu.TryResolve(texture, out id, out var bottomUp))
        {
            uv = Normalize(new PixelRect(0, 0, texture.Width, texture.Height), texture.Width, texture.Height, bottomUp);
            return true;
        }

        uv = default;
        return false;
    }

    private static UvRect Normalize(PixelRect r, int width, int height, bool bottomUp)
    {
        float w = width, h = height;
        return bottomUp
            ? new UvRect(r.X / w, 1f - r.Y / h, r.Right / w, 1f - r.Bottom / h)
            : new UvRect(r.X / w, r.Y / h, r.Right / w, r.Bottom / h);
    }
}
