namespace ChromaMerge.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size, scaled by the transform.</summary>
    Simple = 0,

    /// <summary>Nine-slice: borders keep their size, the middle stretches to the renderer's size.</summary>
    Sliced = 1,
}
