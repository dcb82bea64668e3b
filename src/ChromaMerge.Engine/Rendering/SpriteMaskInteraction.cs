namespace ChromaMerge.Engine.Rendering;

public enum SpriteMaskInteraction
{
    /// <summary>Masks do not change how the renderer is drawn.</summary>
    None = 0,

    /// <summary>Drawn only where a mask that affects the renderer covers it.</summary>
    VisibleInsideMask = 1,

    /// <summary>Drawn only where no mask that affects the renderer covers it.</summary>
    VisibleOutsideMask = 2,
}
