namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>A packed atlas: the pixels to upload as one texture and where each sprite sits in it.</summary>
public sealed class Atlas
{
    public Atlas(AtlasLayout layout, PixelCanvas pixels)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(pixels);
        if (layout.Width != pixels.Width || layout.Height != pixels.Height)
            throw new ArgumentException(
                $"Layout is {layout.Width}x{layout.Height} but the pixels are {pixels.Width}x{pixels.Height}.", nameof(pixels));
        Layout = layout;
        Pixels = pixels;
    }

    public AtlasLayout Layout { get; }

    public PixelCanvas Pixels { get; }
}
