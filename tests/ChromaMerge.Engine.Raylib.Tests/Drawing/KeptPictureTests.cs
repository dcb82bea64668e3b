using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

/// <summary>How a kept picture is cut into rectangles to copy, to blend and to leave out.</summary>
public class KeptPictureTests
{
    // The frame's flat backdrop under a picture drawn over it.
    private static readonly Raylib_cs.Color Backdrop = new(14, 22, 48, 255);

    // Pictures by name: width, height, the texture around them, and each texel's alpha (picture
    // coordinates, top row first). Drawn over the backdrop, alpha 0 is the backdrop itself and every other
    // texel an opaque colour of its own, as the layer's sprites blended over it leave them.
    public static TheoryData<string, bool, int, int, int> Pictures => new()
    {
        { "opaque", false, 8, 1, 0 },
        { "empty", false, 8, 0, 0 },
        { "opaque with a soft rim", false, 8, 1, 4 },
        { "opaque, gap, soft plate", false, 8, 1, 1 },
        { "ragged size", false, 8, 1, 0 },
        { "one soft texel in an opaque cell", false, 8, 1, 1 },
        { "rounded corners", false, 8, 3, 4 },
        { "empty", true, 8, 0, 0 },
        { "opaque with a soft rim", true, 8, 1, 0 },
        { "opaque, gap, soft plate", true, 8, 2, 0 },
        { "rounded corners", true, 8, 1, 0 },
        { "plates on the backdrop", true, 8, 2, 0 },
        { "one texel off the backdrop", true, 8, 1, 0 },
        // Coarse cells, as a sparse picture is cut: fewer, larger rectangles.
        { "opaque", false, 32, 1, 0 },
        { "opaque with a soft rim", false, 16, 0, 1 },
        { "rounded corners", false, 32, 0, 1 },
        { "ragged size", false, 16, 1, 0 },
        { "plates on the backdrop", true, 32, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_shown_texel_is_laid_once_opaque_ones_may_be_copied_and_nothing_else_is(string picture, bool overBackdrop, int cell, int opaqueRects, int blendedRects)
    {
        var (width, height, alpha) = Picture(picture);
        const int textureWidth = 64, textureHeight = 48;
        var rgba = new byte[textureWidth * textureHeight * 4];
        var shown = new bool[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows bottom up, as GL reads them back; premultiplied, so no alpha means no colour.
                var a = alpha(x, y);
                var at = ((textureHeight - 1 - y) * textureWidth + x) * 4;
                if (overBackdrop)
                {
                    var texel = a == 0 ? Backdrop : new Raylib_cs.Color(a, a, a, (byte)255);
                    (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (texel.R, texel.G, texel.B, texel.A);
                }
                else
                {
                    rgba[at] = rgba[at + 1] = rgba[at + 2] = a;
                    rgba[at + 3] = a;
                }

                shown[x, y] = a != 0;
            }
        }

        List<ScissorRect> opaque = [], blended = [];

        KeptPicture.Split(rgba, textureWidth, textureHeight, width, height, opaque, blended, overBackdrop ? KeptPicture.Texel(Backdrop) : null, cell);

        var laid = new int[width, height];
        foreach (var r in opaque.Concat(blended))
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{r} lies inside the {width}x{height} picture");
            for (var y = r.Y; y < r.Bottom; y++)
            {
                for (var x = r.X; x < r.Right; x++)
                    laid[x, y]++;
            }
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                Assert.True(laid[x, y] <= 1, $"texel ({x}, {y}) laid {laid[x, y]} times");
                if (shown[x, y])
                    Assert.True(laid[x, y] == 1, $"texel ({x}, {y}) with alpha {alpha(x, y)} is laid");
            }
        }

        foreach (var r in opaque)
        {
            for (var y = r.Y; y < r.Bottom; y++)
            {
                for (var x = r.X; x < r.Right; x++)
                {
                    var texelAlpha = rgba[((textureHeight - 1 - y) * textureWidth + x) * 4 + 3];
                    Assert.True(texelAlpha == 255, $"texel ({x}, {y}) copied without blending has alpha {texelAlpha}");
                }
            }
        }

        Assert.Equal((opaqueRects, blendedRects), (opaque.Count, blended.Count));
    }

    private static (int Width, int Height, Func<int, int, byte> Alpha) Picture(string name) => name switch
    {
        "opaque" => (40, 24, (_, _) => 255),
        "empty" => (40, 24, (_, _) => 0),
        // A 32 × 32 plate whose outer texels fade: the cells along the rim are blended, the inside copied.
        "opaque with a soft rim" => (32, 32, (x, y) => x == 0 || y == 0 || x == 31 || y == 31 ? (byte)128 : (byte)255),
        // An opaque block, an empty stretch, then a see-through plate, on one row of cells.
        "opaque, gap, soft plate" => (48, 16, (x, _) => x < 16 ? (byte)255 : x < 32 ? (byte)0 : (byte)90),
        // Neither side a whole number of cells: the last ones are cut at the picture's edge.
        "ragged size" => (21, 13, (_, _) => 255),
        "one soft texel in an opaque cell" => (16, 8, (x, y) => x == 11 && y == 3 ? (byte)254 : (byte)255),
        // Transparent corners, opaque middle: the corners' cells are blended, the rest copied.
        "rounded corners" => (32, 32, (x, y) => Math.Min(x, 31 - x) + Math.Min(y, 31 - y) < 3 ? (byte)0 : (byte)255),
        // Two see-through plates with the backdrop between and around them, as the spawn plates lie.
        "plates on the backdrop" => (56, 24, (x, y) => y >= 8 && y < 24 && (x is >= 8 and < 24 || x is >= 40 and < 56) ? (byte)60 : (byte)0),
        // A single texel that differs from the backdrop still has its cell laid.
        "one texel off the backdrop" => (24, 16, (x, y) => x == 13 && y == 9 ? (byte)1 : (byte)0),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}
