namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// An off-screen picture a <see cref="Camera"/> renders into (<see cref="Camera.TargetTexture"/>), with pixel
/// read-back: render the camera, then copy the pixels into a new texture (a screenshot). Nothing here is freed
/// behind the game's back: release the target, and any texture read from it, when done.
/// </summary>
public sealed class RenderTarget
{
    private readonly TextureRegistry _owner;

    internal RenderTarget(TextureRegistry owner, Texture texture)
    {
        _owner = owner;
        Texture = texture;
    }

    /// <summary>The texture the target draws into; sprites may show it.</summary>
    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public string Name => Texture.Name;

    public bool IsReleased => Texture.IsReleased;

    /// <summary>Moves on every render into the target: its picture may have changed under the same sprite.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>The picture of the headless backend; unused with a real one.</summary>
    internal Color32[]? HeadlessPicture { get; set; }

    /// <summary>Copies the target's picture into <paramref name="destination"/>, which must have CPU pixels and the same size.</summary>
    public void ReadPixels(Texture destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ThrowIfReleased();
        if (destination.Width != Width || destination.Height != Height)
        {
            throw new ArgumentException(
                $"Cannot read {Width}x{Height} target '{Name}' into {destination.Width}x{destination.Height} texture '{destination.Name}'.",
                nameof(destination));
        }

        _owner.Backend.ReadPixels(this, destination.RequirePixels());
        destination.Apply();
    }

    /// <summary>Copies the target's picture into a new CPU texture, which the caller releases.</summary>
    public Texture ReadPixelsToNewTexture(string name = "") => ReadPixelsToNewTexture(pixels: null, name);

    /// <summary>
    /// Copies the target's picture into a new CPU texture over <paramref name="pixels"/> (kept, not copied; a
    /// fresh array when null), which the caller releases. Handing the array of a released picture back saves a
    /// picture-sized allocation per read.
    /// </summary>
    public Texture ReadPixelsToNewTexture(Color32[]? pixels, string name = "")
    {
        ThrowIfReleased();
        var texture = pixels is null ? _owner.Create(Width, Height, name) : _owner.Create(Width, Height, pixels, name);
        try
        {
            ReadPixels(texture);
        }
        catch
        {
            texture.Release();
            throw;
        }

        return texture;
    }

    /// <summary>Frees the target and its texture; idempotent.</summary>
    public void Release()
    {
        HeadlessPicture = null;
        Texture.Release();
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
            throw new InvalidOperationException($"Render target '{Name}' is released.");
    }

    public override string ToString() => $"RenderTarget '{Name}' {Width}x{Height}";
}
