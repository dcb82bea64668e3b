using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// The textures and render targets of one world. Counts the live ones (leak tests), tells the backend when
/// one is released, and holds the backend that renders cameras into targets and reads their pixels back.
/// </summary>
public sealed class TextureRegistry
{
    public const int MaxSize = 16384;


    private readonly List<Texture> _live = [];
    private IRenderTargetBackend _backend = HeadlessRenderTargetBackend.Instance;
    private int _nextId = 1;

    private TextureRegistry()
    {
    }

    public static TextureRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static _ => new TextureRegistry());
    }

    /// <summary>Textures made and not yet released (render targets included).</summary>
    public int LiveCount => _live.Count;

    /// <summary>Renders cameras into targets and reads pixels back; headless until the backend sets itself.</summary>
    public IRenderTargetBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Paints text for pictures the game composes in memory; none until a window's backend sets one.</summary>
    public ITextPainter? TextPainter { get; set; }

    /// <summary>Raised once per texture when it is released, so the backend frees its GPU copy at once.</summary>
    public event Action<Texture>? Released;

    /// <summary>A texture with CPU pixels, all transparent.</summary>
    public Texture Create(int width, int height, string name = "")
    {
        CheckSize(width, height);
        return Add(name, width, height, new Color32[width * height]);
    }

    /// <summary>A texture over <paramref name="pixels"/> (kept, not copied; row-major, top row first).</summary>
    public Texture Create(int width, int height, Color32[] pixels, string name = "")
    {
        ArgumentNullException.ThrowIfNull(pixels);
        CheckSize(width, height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        return Add(name, width, height, pixels);
    }

    /// <summary>A texture whose pixels only the backend has (a loaded font atlas, say).</summary>
    public Texture CreateWithoutPixels(int width, int height, string name = "")
    {
        CheckSize(width, height);
        return Add(name, width, height, null);
    }

    /// <summary>An off-screen picture a camera can render into; release it through its texture or itself.</summary>
    public RenderTarget CreateRenderTarget(int width, int height, string name = "")
    {
        CheckSize(width, height);
        var texture = Add(name, width, height, null);
        var target = new RenderTarget(this, texture);
        texture.RenderTarget = target;
        return target;
    }

    /// <summary>Appends the live textures, oldest first.</summary>
    public void GetLive(List<Texture> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(_live);
    }

    /// <summary>Releases every live texture (the backend calls it when it shuts down).</summary>
    public void ReleaseAll()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (i < _live.Count)
                _live[i].Release();
        }
    }

    internal void OnReleased(Texture texture)
    {
        _live.Remove(texture);
        if (texture.RenderTarget is { } target)
            target.HeadlessPicture = null;
        Released?.Invoke(texture);
    }

    private Texture Add(string name, int width, int height, Color32[]? pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        var texture = new Texture(this, _nextId++, name, width, height, pixels);
        _live.Add(texture);
        return texture;
    }

    private static void CheckSize(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be 1..{MaxSize} pixels each way, not {width}x{height}.");
    }
}
