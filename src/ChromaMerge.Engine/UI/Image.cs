using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) drawn over the rectangle, whole, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>The picture; null draws a solid rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The part shown by a filled image; kept in 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Simple and filled images keep the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the nine-slice borders down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Sprite pixels per canvas unit: sprite borders and the native size are divided by it.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var reference = Canvas?.ReferencePixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
            var spritePpu = Sprite?.PixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
            return spritePpu / reference * PixelsPerUnitMultiplier;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (at <see cref="PixelsPerUnit"/>); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (Sprite is null || rt is null)
            return;
        var ppu = PixelsPerUnit;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width / ppu, Sprite.Rect.Height / ppu);
    }

    /// <summary>The part of <paramref name="rect"/> (a draw item's local rectangle) the sprite covers.</summary>
    public UiRect GetDrawRect(UiRect rect)
    {
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced)
            return rect;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        return ImageGeometry.FitAspect(rect, (float)Sprite.Rect.Width / Sprite.Rect.Height, pivot);
    }
}
