using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>A texture drawn over the rectangle as it is (render-target pictures, previews).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture; null draws a solid rectangle in <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in normalized coordinates from the bottom left of the picture.</summary>
    public UiRect UvRect { get; set; } = UiRect.Unit;
}
