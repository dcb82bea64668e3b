namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// Render targets without a GPU: rendering a camera fills the target with its background colour, so a
/// headless screenshot is a blank picture of the right size and colour. A target never rendered reads transparent.
/// </summary>
public sealed class HeadlessRenderTargetBackend : IRenderTargetBackend
{
    public static HeadlessRenderTargetBackend Instance { get; } = new();

    private HeadlessRenderTargetBackend()
    {
    }

    public void Render(Camera camera, RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        var picture = target.HeadlessPicture ??= new Color32[target.Width * target.Height];
        Array.Fill(picture, Color32.FromColor(camera.BackgroundColor));
    }

    public void ReadPixels(RenderTarget target, Color32[] destination)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(destination);
        if (target.HeadlessPicture is { } picture)
            picture.AsSpan().CopyTo(destination);
        else
            Array.Clear(destination);
    }
}
