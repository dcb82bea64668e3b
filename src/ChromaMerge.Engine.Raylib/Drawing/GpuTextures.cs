using ChromaMerge.Engine.Rendering;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The GPU copies of the engine's textures, keyed by texture id: CPU textures are uploaded when first drawn
/// and again whenever their pixel version moves; render targets get a render texture. Copies are freed as
/// soon as the engine releases the texture.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = [];
    private TextureRegistry? _registry;

    public int Count => _entries.Count;

    public void Attach(TextureRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Detach();
        _registry = registry;
        registry.Released += OnReleased;
    }

    /// <summary>The GPU texture to draw <paramref name="texture"/> with; false when it has nothing to show.</summary>
    /// <param name="bottomUp">True for render targets, whose rows lie bottom first.</param>
    public bool TryResolve(Texture texture, out uint id, out bool bottomUp)
    {
        id = 0;
        bottomUp = false;
        if (texture.IsReleased)
            return false;
        if (texture.RenderTarget is { } target)
        {
            id = EnsureTarget(target).Texture.Id;
            bottomUp = true;
            return id != 0;
        }

        if (texture.Pixels is not { } pixels)
            return false;
        if (_entries.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.PixelVersion)
            {
                fixed (Color32* p = pixels)
                    RaylibApi.UpdateTexture(entry.Texture, p);
                _entries[texture.Id] = entry with { Version = texture.PixelVersion };
            }

            id = entry.Texture.Id;
            return true;
        }

        Texture2D uploaded;
        fixed (Color32* p = pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = RaylibApi.LoadTextureFromImage(image);
        }

        if (uploaded.Id == 0)
            return false;
        RaylibApi.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _entries[texture.Id] = new Entry(uploaded, default, false, texture.PixelVersion);
        id = uploaded.Id;
        return true;
    }

    /// <summary>The render texture behind <paramref name="target"/>, made (cleared to transparent) on first use.</summary>
    public RenderTexture2D EnsureTarget(RenderTarget target)
    {
        if (_entries.TryGetValue(target.Texture.Id, out var entry) && entry.IsTarget)
            return entry.Target;
        var rt = ColorTarget.Load(target.Width, target.Height);
        if (rt.Id == 0)
            throw new InvalidOperationException($"{target} could not get a GPU render texture.");
        RaylibApi.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RaylibApi.BeginTextureMode(rt);
        RaylibApi.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RaylibApi.EndTextureMode();
        _entries[target.Texture.Id] = new Entry(rt.Texture, rt, true, 0);
        return rt;
    }

    public void Dispose()
    {
        Detach();
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }

    private void OnReleased(Texture texture)
    {
        if (_entries.Remove(texture.Id, out var entry))
            Unload(entry);
    }

    private void Detach()
    {
        if (_registry is not null)
            _registry.Released -= OnReleased;
        _registry = null;
    }

    private static void Unload(in Entry entry)
    {
        if (entry.IsTarget)
            RaylibApi.UnloadRenderTexture(entry.Target);
        else
            RaylibApi.UnloadTexture(entry.Texture);
    }

    private readonly record struct Entry(Texture2D Texture, RenderTexture2D Target, bool IsTarget, int Version);
}
