/*
 * Checks the sprite atlas that ArtSet draws in code, and the application icons made from the same
 * blocks. Tests at the default scale read one shared atlas, and tests of other scales build their
 * own. Sprites are found through the atlas layout, then judged texel by texel: grey enough to
 * tint, clear at the borders, smooth on curves and stretchable in the middle. Colours are compared
 * with small tolerances because channels are rounded to eight bits, whereas two builds at one
 * scale must match exactly.
 */
using ChromaMerge.Engine.Raylib.Art;

namespace ChromaMerge.Engine.Raylib.Tests.Art;

public class ArtSetTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the atlas is static and lazy: the
    /// first test that needs it pays for the drawing. Tests must only read it, since a changed
    /// texel would show up in the others.
    /// </summary>
    private static readonly Lazy<Atlas> Shared = new(() => ArtSet.Build());

    private static Atlas Atlas => Shared.Value;

    [Fact]
    public void Every_named_sprite_and_the_white_texels_are_in_the_atlas()
    {
        Assert.All(ArtSet.Names, name => Assert.True(Atlas.Layout.Contains(name), name));
        Assert.True(Atlas.Layout.Contains(AtlasLayout.WhiteRegionName));
        // The extra one is the white region. Together with the name checks above, the count
        // catches a region that was packed without being listed in Names.
        Assert.Equal(ArtSet.Names.Count + 1, Atlas.Layout.Regions.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(ArtSet.MaxScale)]
    public void Atlas_stays_within_one_1024_texture_at_every_supported_scale(int scale)
    {
        var atlas = ArtSet.Build(scale);
        Assert.InRange(atlas.Layout.Width, 1, 1024);
        Assert.InRange(atlas.Layout.Height, 1, 1024);
        // Rect sizes are in texels and grow with the scale, so a block is 64 wide at scale 1 and
        // 128 at scale 2. The slice borders must grow with it, or the plate's corners would be cut
        // in the wrong place.
        Assert.Equal(64 * scale, atlas.Layout[ArtSet.Block].Rect.Width);
        Assert.Equal(ArtSet.Scaled(ArtSet.PlateSlice, scale), atlas.Layout[ArtSet.BoardPlate].Slice);
    }

    [Fact]
    public void The_window_icon_shows_four_tinted_blocks_with_the_top_pair_linked_on_clear_corners()
    {
        var icon = ArtSet.DrawWindowIcon();
        var tones = ArtPalette.JewelTones;

        Assert.Equal((ArtSet.IconSide, ArtSet.IconSide), (icon.Width, icon.Height));
        // The top pair shares tones[0], which is what lets it be linked. The bottom pair has two
        // different tones, so the gap between them must stay open.
        foreach (var (x, y, tone) in new[] { (32, 32, tones[0]), (96, 32, tones[0]), (32, 96, tones[2]), (96, 96, tones[3]) })
        {
            var p = icon.GetPixel(x, y);
            Assert.Equal(1f, p.A, 0.01f);
            // The block shades from white to grey, so each channel is the tone's at a common brightness.
            var k = p.R / tone.R;
            // The brightness k is worked out from red, then green and blue must follow it. With k
            // at 0.8, a tone whose green is 0.5 must read 0.4 here, give or take 0.03.
            Assert.Equal(tone.G * k, p.G, 0.03f);
            Assert.Equal(tone.B * k, p.B, 0.03f);
        }

        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(ArtSet.IconSide - 1, ArtSet.IconSide - 1).A);
        // Column 64 lies halfway between the block middles at 32 and 96, so alpha there tells
        // whether a link joins the pair.
        Assert.Equal(1f, icon.GetPixel(64, 32).A, 0.01f);
        Assert.True(icon.GetPixel(64, 96).A < 0.5f, "the bottom pair, in two colours, must not be linked");
    }

    // The packages' icon files: the same four blocks at every side, drawn sharp at whole scales, shrunk by area between.
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    [InlineData(1024)]
    public void The_icon_at_any_package_size_is_the_window_icon_at_that_size(int side)
    {
        var icon = ArtSet.DrawIcon(side);
        var window = ArtSet.DrawWindowIcon();

        Assert.Equal((side, side), (icon.Width, icon.Height));
        // Round corners: all but clear even where a pixel takes in a little of the curve.
        Assert.True(icon.GetPixel(0, 0).A < 0.1f && icon.GetPixel(side - 1, side - 1).A < 0.1f);
        // At a block's middle, and across the top pair's link, the colour is the window icon's there.
        foreach (var (x, y) in new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f), (0.5f, 0.25f) })
        {
            // The casts turn the same fractions into pixels of either icon: at side 16, a quarter
            // is pixel 4, a half 8 and three quarters 12.
            var p = icon.GetPixel((int)(x * side), (int)(y * side));
            var q = window.GetPixel((int)(x * ArtSet.IconSide), (int)(y * ArtSet.IconSide));
            Assert.Equal(1f, p.A, 0.02f);
            Assert.Equal(q.R, p.R, 0.08f);
            Assert.Equal(q.G, p.G, 0.08f);
            Assert.Equal(q.B, p.B, 0.08f);
        }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(ArtSet.MaxIconSide + 1)]
    public void Icon_sides_beyond_the_packages_needs_are_rejected(int side)
    {
        // 15 is one below the smallest side drawn in the test above, and the other value is one
        // past the limit, so both ends of the range are pinned.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtSet.DrawIcon(side));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ArtSet.MaxScale + 1)]
    public void Unsupported_scales_are_rejected(int scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtSet.Build(scale));
    }

    [Fact]
    public void Generating_twice_gives_identical_texels()
    {
        var again = ArtSet.Build();
        Assert.Equal(Atlas.Layout.Regions, again.Layout.Regions);
        Assert.Equal(Atlas.Pixels.Rgba, again.Pixels.Rgba);
    }

    [Theory]
    [InlineData(ArtSet.Block)]
    [InlineData(ArtSet.BlockHighlight)]
    [InlineData(ArtSet.Link)]
    [InlineData(ArtSet.LinkVertical)]
    [InlineData(ArtSet.Cell)]
    [InlineData(ArtSet.BoardPlate)]
    [InlineData(ArtSet.Panel)]
    [InlineData(ArtSet.Button)]
    [InlineData(ArtSet.Circle)]
    [InlineData(ArtSet.Ring)]
    [InlineData(ArtSet.Glow)]
    [InlineData(ArtSet.Tail)]
    [InlineData(ArtSet.Splash)]
    [InlineData(ArtSet.SpawnPlate)]
    [InlineData(ArtSet.Shadow)]
    [InlineData(ArtSet.SymbolStar)]
    public void Visible_texels_are_grey_so_a_tint_keeps_its_hue(string name)
    {
        ForEachTexel(name, (x, y, r, g, b, a) =>
        {
            // Fully clear texels are skipped because their colour is not seen. A difference of one
            // step in 255 is allowed for rounding.
            if (a > 0)
                Assert.True(Math.Abs(r - g) <= 1 && Math.Abs(g - b) <= 1, $"{name} ({x}, {y}) is {r},{g},{b}.");
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(ArtSet.MaxScale)]
    public void Each_symbol_is_dark_ink_clear_at_its_border_and_differs_from_every_other_in_outline(int scale)
    {
        var atlas = scale == 1 ? Atlas : ArtSet.Build(scale);
        // ToList runs the projection here, once, so the size, border and ink checks of every
        // symbol finish before any two are compared.
        var masks = ArtSet.SymbolNames.Select(name =>
        {
            var rect = atlas.Layout[name].Rect;
            Assert.Equal(ArtSet.SymbolTexels * scale, rect.Width);
            var ink = new bool[rect.Width * rect.Height];
            for (int y = 0; y < rect.Height; y++)
                for (int x = 0; x < rect.Width; x++)
                {
                    var p = atlas.Pixels.GetPixel(rect.X + x, rect.Y + y);
                    if (x == 0 || y == 0 || x == rect.Width - 1 || y == rect.Height - 1)
                        Assert.True(p.A < 0.02f, $"{name} ({x}, {y}) is not clear at the border.");
                    // Ink is a texel more than half covered and nearly black, which turns the soft
                    // outline into a yes or no mask.
                    ink[y * rect.Width + x] = p.A > 0.5f && p.R < 0.1f;
                }

            var share = ink.Count(i => i) / (float)ink.Length;
            // The bounds keep a symbol from being a speck or a nearly filled square, and they also
            // guarantee that no mask below is empty.
            Assert.InRange(share, 0.2f, 0.6f);
            return (name, ink);
        }).ToList();

        for (int i = 0; i < masks.Count; i++)
            for (int j = i + 1; j < masks.Count; j++)
            {
                var (a, b) = (masks[i].ink, masks[j].ink);
                int either = 0, differ = 0;
                for (int k = 0; k < a.Length; k++)
                {
                    either += a[k] || b[k] ? 1 : 0;
                    differ += a[k] != b[k] ? 1 : 0;
                }

                // The measure is relative to the texels inked in at least one of the two: if 1000
                // are, at least 150 must belong to just one symbol.
                Assert.True(differ >= 0.15f * either, $"{masks[i].name} and {masks[j].name} differ in only {differ} of {either} inked texels.");
            }
    }

    [Fact]
    public void Shadow_is_black_and_softens_to_nothing_at_its_border()
    {
        var rect = Atlas.Layout[ArtSet.Shadow].Rect;
        ForEachTexel(ArtSet.Shadow, (x, y, r, g, b, a) =>
        {
            if (a > 0)
                Assert.True(r + g + b == 0, $"shadow ({x}, {y}) is {r},{g},{b}.");
            if (x == 0 || y == 0 || x == rect.Width - 1 || y == rect.Height - 1)
                Assert.True(a < 8, $"shadow border ({x}, {y}) has alpha {a}.");
        });
    }

    [Fact]
    public void Block_is_lit_from_above()
    {
        var rect = Atlas.Layout[ArtSet.Block].Rect;
        // Reads the red byte, the first of four per texel, in the block's middle column. The row
        // is counted from the sprite's top, not the atlas's.
        byte Red(int y) => Atlas.Pixels.Rgba[((rect.Y + y) * Atlas.Pixels.Width + rect.X + rect.Width / 2) * 4];
        Assert.True(Red(10) > Red(54), $"top {Red(10)}, bottom {Red(54)}");
        // Looks at six rows from the inset on and takes the brightest, so the highlight may move a
        // little without failing the test.
        int topBand = Enumerable.Range(ArtSet.BlockInset, 6).Max(y => Red(y));
        Assert.True(topBand >= 240, $"brightest texel near the top edge is {topBand}");
    }

    [Theory]
    [InlineData(ArtSet.Block)]
    [InlineData(ArtSet.Cell)]
    [InlineData(ArtSet.Circle)]
    [InlineData(ArtSet.Button)]
    public void Curved_edges_are_anti_aliased(string name)
    {
        int partial = 0;
        // Alpha strictly between 0 and 255 marks a texel the edge partly covers. A hard-edged
        // shape would have none.
        ForEachTexel(name, (_, _, _, _, _, a) => partial += a is > 0 and < 255 ? 1 : 0);
        Assert.True(partial >= 24, $"{name} has only {partial} partly covered texels.");
    }

    [Theory]
    [InlineData(ArtSet.BoardPlate)]
    [InlineData(ArtSet.Panel)]
    [InlineData(ArtSet.Button)]
    [InlineData(ArtSet.SpawnPlate)]
    public void Nine_slice_rows_are_uniform_across_the_stretched_middle(string name)
    {
        var region = Atlas.Layout[name];
        Assert.False(region.Slice.IsZero);
        var rect = region.Rect;
        for (int y = 0; y < rect.Height; y++)
        {
            // The first column after the left border is the reference for its row. The loop stops
            // before the right border, because the corners and sides may vary freely.
            var first = Atlas.Pixels.GetPixel(rect.X + (int)region.Slice.Left, rect.Y + y);
            for (int x = (int)region.Slice.Left; x < rect.Width - (int)region.Slice.Right; x++)
            {
                var texel = Atlas.Pixels.GetPixel(rect.X + x, rect.Y + y);
                // One and a half steps of 255 lets neighbours differ by one rounding step but not
                // by two.
                Assert.True(
                    MathF.Abs(texel.R - first.R) <= 1.5f / 255f && MathF.Abs(texel.A - first.A) <= 1.5f / 255f,
                    $"{name} row {y} changes at x={x}: stretching it would smear.");
            }
        }
    }

    /// <summary>
    /// Walks a sprite of the shared atlas row by row, passing coordinates relative to the sprite
    /// and channels from 0 to 255. Four bytes make a texel, and rows are as long as the whole
    /// atlas, not the sprite.
    /// </summary>
    private static void ForEachTexel(string name, Action<int, int, int, int, int, int> visit)
    {
        var rect = Atlas.Layout[name].Rect;
        var rgba = Atlas.Pixels.Rgba;
        for (int y = 0; y < rect.Height; y++)
            for (int x = 0; x < rect.Width; x++)
            {
                int i = ((rect.Y + y) * Atlas.Pixels.Width + rect.X + x) * 4;
                visit(x, y, rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
    }
}
