using System.Runtime.InteropServices;
using ChromaMerge.Engine.Rendering;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Render targets on the GPU: a camera renders its sprites into the target's render texture (cleared to its
/// background colour), and reading back copies the texture's pixels, turned top row first, into CPU pixels.
/// Canvases are screen overlays and do not show in a target.
/// </summary>
internal sealed unsafe class RaylibRenderTargetBackend : IRenderTargetBackend
{
    private readonly GpuTextures _gpu;
    private readonly SpriteDrawer _sprites;

    public RaylibRenderTargetBackend(TextureSources sources, GpuTextures gpu)
    {
        _gpu = gpu;
        _sprites = new SpriteDrawer(sources);
    }

    public void Render(Camera camera, RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        var rt = _gpu.EnsureTarget(target);
        RaylibApi.BeginTextureMode(rt);
        Blending.Begin();
        try
        {
            RaylibApi.ClearBackground(ColorBytes.From(camera.BackgroundColor));
            _sprites.Draw(camera.World, WorldView.Of(camera, 0, 0, target.Width, target.Height));
        }
        finally
        {
            Blending.End();
            RaylibApi.EndTextureMode();
        }
    }

    public void ReadPixels(RenderTarget target, Color32[] destination)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(destination);
        var rt = _gpu.EnsureTarget(target);
        var image = RaylibApi.LoadImageFromTexture(rt.Texture);
        if (image.Data == null)
            throw new InvalidOperationException($"The pixels of {target} could not be read back.");
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                RaylibApi.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            // GL keeps the bottom row first; the engine's pixels start at the top. Rows are turned while they are
            // copied, so the read costs one pass and no second picture.
            var rowBytes = image.Width * 4;
            var rows = Math.Min(image.Height, destination.Length / Math.Max(1, image.Width));
            var bytes = new ReadOnlySpan<byte>(image.Data, rowBytes * image.Height);
            var target32 = MemoryMarshal.AsBytes(destination.AsSpan());
            for (var y = 0; y < rows; y++)
                bytes.Slice((image.Height - 1 - y) * rowBytes, rowBytes).CopyTo(target32.Slice(y * rowBytes, rowBytes));
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
