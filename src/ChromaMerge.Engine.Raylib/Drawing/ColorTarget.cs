using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Render textures with a colour buffer only. Raylib's own come with a depth buffer as large as the picture, which
/// nothing in 2D tests against; under software GL it is memory and a clear per frame for nothing.
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> render texture, or one with id 0 when none could be made.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return default;
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return default;
        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture != 0)
            Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        RaylibApi.UnloadRenderTexture(target);
        return default;
    }
}
