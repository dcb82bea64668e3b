namespace ChromaMerge.Engine.Core;

/// <summary>Draws the world at step 6 of a frame; the backend's window or an off-screen renderer.</summary>
public interface IFrameRenderer
{
    void Render(World world);

    /// <summary>
    /// The host woke from a rest for a routine's deadline alone: the next frame may be left undrawn and
    /// unpresented if it would show the picture already on screen (see <see cref="Rendering.FramePicture"/>).
    /// </summary>
    void SkipNextIfUnchanged()
    {
    }
}
