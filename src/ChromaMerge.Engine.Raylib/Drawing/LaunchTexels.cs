using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The texels a launch's first picture draws from: read from the cache when it holds this build's, else composed
/// (the art drawn, the opening glyph sheets rasterised), with what the cache should keep of them for next time.
/// </summary>
internal sealed record LaunchTexels(SharedTexels Texels, TexelCache? Cache, string? Key, int Scale, CachedTexels? ToWrite)
{
    /// <summary>The texels at <paramref name="scale"/>; needs no window, so it runs on a worker while the window opens.</summary>
    /// <param name="oneWorkerPerFace">Rasterise each face's sizes one after another (see <see cref="FontSheets.Rasterise"/>).</param>
    public static LaunchTexels Make(int scale, TexelCache? cache, ILog log, bool oneWorkerPerFace = false)
    {
        var sizes = SharedTexture.FirstPictureFontPixelSizes(scale);
        var room = SharedTexture.LaterFontPixelSizes(scale).Count > 0;
        string? key = null;
        if (cache is not null)
        {
            try
            {
                key = cache.KeyFor(scale, sizes, room);
                if (cache.TryRead(scale, key) is { } cached)
                    return new LaunchTexels(cached, cache, key, scale, null);
            }
            catch (Exception e)
            {
                // Whatever goes wrong with the cache, the art can still be made.
                log.Warning($"The launch cache could not be read: {e.Message}");
            }
        }

        var art = Task.Run(() => ArtSet.Build(scale));
        var fonts = FontSheets.Rasterise(sizes, log, oneWorkerPerFace);
        SharedTexels texels;
        try
        {
            texels = SharedTexels.Compose(art.GetAwaiter().GetResult(), fonts, room);
        }
        catch
        {
            fonts.Dispose();
            throw;
        }

        return new LaunchTexels(texels, cache, key, scale, key is null ? null : texels.ForCache(room));
    }
}
