namespace ChromaMerge.Engine.UI;

/// <summary>How a canvas is placed. Only the screen overlay exists: the canvas covers the whole screen, on top of the world.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
}
