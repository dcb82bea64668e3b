namespace ChromaMerge.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas is scaled so the reference resolution fits the screen, blended between width and height.</summary>
    ScaleWithScreenSize = 1,
}
