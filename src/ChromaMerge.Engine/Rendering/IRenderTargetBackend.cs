namespace ChromaMerge.Engine.Rendering;

/// <summary>What the drawing backend does for render targets on request, outside the frame's own drawing.</summary>
public interface IRenderTargetBackend
{
    /// <summary>Draws what <paramref name="camera"/> sees into <paramref name="target"/> now.</summary>
    void Render(Camera camera, RenderTarget target);

    /// <summary>
    /// Copies the target's picture into <paramref name="destination"/>'s CPU pixels (same size; top row first).
    /// The caller checks sizes and marks the destination changed.
    /// </summary>
    void ReadPixels(RenderTarget target, Color32[] destination);
}
