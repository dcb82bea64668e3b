namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// The engine's handle of a picture. The backend keeps the GPU copy, keyed by <see cref="Id"/>, and
/// uploads <see cref="Pixels"/> again whenever <see cref="PixelVersion"/> moves. Textures made by the game
/// have CPU pixels (row-major, first row at the top of the picture); render-target and backend-loaded ones
/// may not. Made through <see cref="TextureRegistry"/>, freed only by <see cref="Release"/>.
/// </summary>
public sealed class Texture
{
    private readonly TextureRegistry _owner;
    private Color32[]? _pixels;

    internal Texture(TextureRegistry owner, int id, string name, int width, int height, Color32[]? pixels)
    {
        _owner = owner;
        Id = id;
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>Unique among the textures of one world; never reused.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The CPU pixels, or null for a texture that lives on the GPU only (and after release).</summary>
    public Color32[]? Pixels => _pixels;

    public bool HasPixels => _pixels is not null;

    /// <summary>Moves on every <see cref="Apply"/>; the backend re-uploads when it differs from what it has.</summary>
    public int PixelVersion { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>The render target drawing into this texture, if it is one.</summary>
    public RenderTarget? RenderTarget { get; internal set; }

    public Color32 GetPixel(int x, int y) => RequirePixels()[IndexOf(x, y)];

    /// <summary>Sets one pixel; call <see cref="Apply"/> once the edits are done.</summary>
    public void SetPixel(int x, int y, Color32 color) => RequirePixels()[IndexOf(x, y)] = color;

    public void Fill(Color32 color) => Array.Fill(RequirePixels(), color);

    /// <summary>Marks the CPU pixels as changed so the backend uploads them.</summary>
    public void Apply()
    {
        ThrowIfReleased();
        PixelVersion++;
    }

    /// <summary>Frees the texture (and its GPU copy); idempotent. A released texture is never drawn.</summary>
    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        _pixels = null;
        _owner.OnReleased(this);
    }

    internal Color32[] RequirePixels()
    {
        ThrowIfReleased();
        return _pixels ?? throw new InvalidOperationException($"Texture '{Name}' has no CPU pixels.");
    }

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width}x{Height}).");
        return y * Width + x;
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
            throw new InvalidOperationException($"Texture '{Name}' is released.");
    }

    public override string ToString() => $"Texture '{Name}' #{Id} {Width}x{Height}";
}
