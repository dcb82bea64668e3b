using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>Side of the window icon in pixels: four blocks of 64.</summary>
    public const int IconSide = 128;

    /// <summary>The window's icon: four blocks in four jewel tones, two linked across the top, as on the menu.</summary>
    public static PixelCanvas DrawWindowIcon()
    {
        var icon = new PixelCanvas(IconSide, IconSide);
        icon.Clear(new Color(0f, 0f, 0f, 0f));
        var block = DrawBlock(1);
        var link = DrawLink(1, vertical: false);
        var tones = ArtPalette.JewelTones;
        Stamp(icon, block, 0, 0, tones[0]);
        Stamp(icon, block, 64, 0, tones[0]);
        Stamp(icon, link, 64 - 12, 12, tones[0]);
        Stamp(icon, block, 0, 64, tones[2]);
        Stamp(icon, block, 64, 64, tones[3]);
        return icon;
    }

    // Tints the grey sprite by multiplying and lays it over what is there.
    private static void Stamp(PixelCanvas target, PixelCanvas sprite, int x, int y, Color tint)
    {
        for (var sy = 0; sy < sprite.Height; sy++)
        {
            for (var sx = 0; sx < sprite.Width; sx++)
            {
                var p = sprite.GetPixel(sx, sy);
                if (p.A <= 0f)
                    continue;
                target.BlendPixel(x + sx, y + sy, new Color(p.R * tint.R, p.G * tint.G, p.B * tint.B, 1f), p.A);
            }
        }
    }
}
