using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Headless;

/// <summary>
/// Draws nothing, but decides each frame as the window's renderer does whether it would be drawn: it signs
/// every frame's picture and leaves one after a deadline undrawn when it shows what is on screen already.
/// </summary>
public sealed class HeadlessFrameRenderer : IFrameRenderer
{
    public FramePicture Picture { get; } = new() { KeepsSignatures = true };

    /// <summary>Frames that would have been drawn and presented.</summary>
    public long Drawn { get; private set; }

    /// <summary>Frames left undrawn because their picture was the one on screen.</summary>
    public long Undrawn => Picture.Undrawn;

    public void Render(World world)
    {
        if (Picture.Collect(world, view: 0))
            Drawn++;
        Picture.Sprites.Clear();
        Picture.Ui.Clear();
    }

    public void SkipNextIfUnchanged() => Picture.SkipNextIfUnchanged();

    /// <summary>Whether the picture on screen is the one the world would draw now (nothing changed since it was signed).</summary>
    public bool ShowsCurrentPicture(World world)
    {
        var now = new FramePicture { KeepsSignatures = true };
        now.Collect(world, view: 0);
        return now.Signature == Picture.Signature;
    }
}
