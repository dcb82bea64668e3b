using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// Decides how many screen pixels one canvas unit covers, so layouts authored for one resolution fit others.
/// Lives on the canvas object.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _matchWidthOrHeight;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layout was authored for (ScaleWithScreenSize).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 fits the width, 1 fits the height, values between blend on a logarithmic scale; kept in 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Screen pixels per canvas unit (ConstantPixelSize).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels that make one canvas unit; kept for layouts that size images from sprites.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale for the world's current screen size.</summary>
    public float CurrentScale => ComputeScale(World.ScreenWidth, World.ScreenHeight);

    /// <summary>Screen pixels per canvas unit on a screen of the given size; always positive and finite.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        float scale;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            scale = ScaleFactor;
        }
        else
        {
            // A blend of log2 ratios, so halfway between a 2x and a 0.5x fit gives 1x, not 1.25x.
            var logWidth = MathF.Log2(Positive(screenWidth) / Positive(ReferenceResolution.X));
            var logHeight = MathF.Log2(Positive(screenHeight) / Positive(ReferenceResolution.Y));
            scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * MatchWidthOrHeight);
        }

        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    private static float Positive(float value) => value > 0f && float.IsFinite(value) ? value : 1f;
}
