using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// The layout of the share picture: the board picture in a frame, in a corner of the world no other camera
/// sees. Render targets draw sprites only, so the placeholder is a sprite, sized in world units.
/// </summary>
public sealed class ShareSticker : Component
{
    /// <summary>Receives the board picture before the sticker is rendered.</summary>
    public SpriteRenderer? imagePlaceholder;

    /// <summary>The placeholder's width in world units; the picture keeps its own aspect.</summary>
    public float placeholderWidth = 1f;

    /// <summary>Renders the sticker into its own target.</summary>
    public Camera? screenshotCamera;

    public void ReplacePlaceholder(Texture? texture)
    {
        if (!imagePlaceholder.Exists())
            return;
        imagePlaceholder.Sprite = texture is { IsReleased: false } && placeholderWidth > 0f
            ? new Sprite(texture, pixelsPerUnit: texture.Width / placeholderWidth)
            : null;
    }
}
