using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>Side of the window icon in pixels: four blocks of 64.</summary>
    public const int IconSide = 128;

    /// <summary>The largest icon drawn, a macOS bundle's biggest picture.</summary>
    public const int MaxIconSide = 1024;

    /// <summary>The window's icon: four blocks in four jewel tones, two linked across the top, as on the menu.</summary>
    public static PixelCanvas DrawWindowIcon() => DrawIconAtScale(1);

    /// <summary>
    /// The same icon <paramref name="side"/> pixels square, for the packages' icon files: drawn at the next whole scale
    /// up, so the art stays sharp, and scaled down by area where the side is not a multiple of <see cref="IconSide"/>.
    /// </summary>
    public static PixelCanvas DrawIcon(int side)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(side, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(side, MaxIconSide);
        var drawn = DrawIconAtScale((side + IconSide - 1) / IconSide);
        return drawn.Width == side ? drawn : ShrinkByArea(drawn, side);
    }

    private static PixelCanvas DrawIconAtScale(int s)
    {
        var icon = new PixelCanvas(IconSide * s, IconSide * s);
        icon.Clear(new Color(0f, 0f, 0f, 0f));
        var block = DrawBlock(s);
        var link = DrawLink(s, vertical: false);
        var tones = ArtPalette.JewelTones;
        Stamp(icon, block, 0, 0, tones[0]);
        Stamp(icon, block, 64 * s, 0, tones[0]);
        Stamp(icon, link, (64 - 12) * s, 12 * s, tones[0]);
        Stamp(icon, block, 0, 64 * s, tones[2]);
        Stamp(icon, block, 64 * s, 64 * s, tones[3]);
        return icon;
    }

    // Each target pixel averages the source pixels under it, weighted by the part of each it covers, with the colours
    // weighted by their alpha so transparent edges do not darken.
    private static PixelCanvas ShrinkByArea(PixelCanvas source, int side)
    {
        var result = new PixelCanvas(side, side);
        var ratio = (double)source.Width / side;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (var sy = (int)(y * ratio); sy < Math.Min(source.Height, (int)Math.Ceiling((y + 1) * ratio)); sy++)
                {
                    var wy = Math.Min(sy + 1, (y + 1) * ratio) - Math.Max(sy, y * ratio);
                    for (var sx = (int)(x * ratio); sx < Math.Min(source.Width, (int)Math.Ceiling((x + 1) * ratio)); sx++)
                    {
                        var w = wy * (Math.Min(sx + 1, (x + 1) * ratio) - Math.Max(sx, x * ratio));
                        var p = source.GetPixel(sx, sy);
                        r += p.R * p.A * w;
                        g += p.G * p.A * w;
                        b += p.B * p.A * w;
                        a += p.A * w;
                        area += w;
                    }
                }

                result.SetPixel(x, y, a <= 0
                    ? new Color(0f, 0f, 0f, 0f)
                    : new Color((float)(r / a), (float)(g / a), (float)(b / a), (float)(a / area)));
            }
        }

        return result;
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
