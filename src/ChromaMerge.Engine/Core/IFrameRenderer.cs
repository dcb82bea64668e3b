namespace ChromaMerge.Engine.Core;

/// <summary>Draws the world at step 6 of a frame; the backend's window or an off-screen renderer.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
