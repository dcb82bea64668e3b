/*
 * Packs sets of patterned sprites with AtlasBuilder and checks the resulting rectangles and bytes:
 * no overlap, exact copies, repeated edges, stable output and rejected input. Sources turns a
 * set's name into named canvases, Pack adds them in order to a new builder, and Build joins the
 * two steps. Tests that compare the atlas with its input call Sources and Pack themselves to keep
 * hold of the canvases. No state is shared between tests, since each one makes its own builder.
 */
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Tests.Art;

public class AtlasBuilderTests
{
    /// <summary>
    /// Pack hands this to the builder and the checks inflate rectangles by it, so both sides always
    /// use the same width.
    /// </summary>
    private const int Padding = 2;

    /// <summary>
    /// Each name must have a case in Sources, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> SizeSets => new() { "equal squares", "mixed", "many small", "one tall", "one wide", "single texel" };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Regions_and_their_padding_never_overlap(string set)
    {
        var atlas = Build(set);
        // Inflating adds the padding on all four sides, so a 4x4 region becomes an 8x8 cell. The
        // white region is in the list too, which gives even the single texel set a pair to
        // compare.
        var cells = atlas.Layout.Regions.Select(r => (r.Name, Cell: r.Rect.Inflate(Padding))).ToList();
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.False(cells[i].Cell.Intersects(cells[j].Cell), $"{cells[i].Name} {cells[i].Cell} overlaps {cells[j].Name} {cells[j].Cell}.");
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Every_region_and_its_padding_lies_inside_the_atlas(string set)
    {
        var atlas = Build(set);
        var bounds = new PixelRect(0, 0, atlas.Layout.Width, atlas.Layout.Height);
        // Pack sets only the padding, so this checks the size reached with the builder's default
        // limits.
        Assert.True(atlas.Layout.Width <= 1024 && atlas.Layout.Height <= 1024);
        Assert.All(atlas.Layout.Regions, r => Assert.True(bounds.Contains(r.Rect.Inflate(Padding)), $"{r.Name} {r.Rect}"));
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Region_texels_are_the_added_canvas_exactly(string set)
    {
        var sources = Sources(set);
        var atlas = Pack(sources);
        foreach (var (name, canvas) in sources)
        {
            var rect = atlas.Layout[name].Rect;
            Assert.Equal((canvas.Width, canvas.Height), (rect.Width, rect.Height));
            // Compares row by row because a canvas row is followed directly by the next, while in
            // the atlas the next row starts a full atlas width later.
            for (int y = 0; y < canvas.Height; y++)
                Assert.True(
                    canvas.Rgba.AsSpan(y * canvas.Width * 4, canvas.Width * 4).SequenceEqual(atlas.Pixels.Rgba.AsSpan(((rect.Y + y) * atlas.Pixels.Width + rect.X) * 4, canvas.Width * 4)),
                    $"Row {y} of {name} differs.");
        }
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Padding_repeats_each_regions_own_edge_texels(string set)
    {
        var atlas = Build(set);
        foreach (var region in atlas.Layout.Regions)
        {
            var r = region.Rect;
            var cell = r.Inflate(Padding);
            for (int y = cell.Y; y < cell.Bottom; y++)
                for (int x = cell.X; x < cell.Right; x++)
                {
                    // Clamping finds the nearest texel of the region. For columns 10 to 13, x = 8
                    // maps to 10 and x = 15 to 13; corners clamp on both axes, and texels inside
                    // the region map to themselves.
                    int sx = Math.Clamp(x, r.X, r.Right - 1), sy = Math.Clamp(y, r.Y, r.Bottom - 1);
                    Assert.Equal(atlas.Pixels.GetPixel(sx, sy), atlas.Pixels.GetPixel(x, y));
                }
        }
    }

    [Fact]
    public void White_region_is_pure_white_out_to_its_padding()
    {
        var atlas = Build("mixed");
        var white = atlas.Layout[AtlasLayout.WhiteRegionName].Rect;
        Assert.Equal((4, 4), (white.Width, white.Height));
        var padded = white.Inflate(Padding);
        for (int y = padded.Y; y < padded.Bottom; y++)
            for (int x = padded.X; x < padded.Right; x++)
                Assert.Equal(Color.White, atlas.Pixels.GetPixel(x, y));
        // The area that the layout offers for plain fills must stay inside the white region, or
        // solid shapes would pick up sprite colours.
        Assert.True(white.Contains(atlas.Layout.WhiteTexels));
    }

    [Fact]
    public void An_atlas_with_no_sprites_still_has_the_white_region()
    {
        var atlas = new AtlasBuilder().Build();
        // Assert.Single fails on an empty list as well as on more than one region, then returns
        // the one it found.
        Assert.Equal(AtlasLayout.WhiteRegionName, Assert.Single(atlas.Layout.Regions).Name);
    }

    [Fact]
    public void Building_twice_gives_the_same_layout_and_texels()
    {
        var first = Build("many small");
        var second = Build("many small");
        Assert.Equal(first.Layout.Regions, second.Layout.Regions);
        Assert.Equal(first.Pixels.Rgba, second.Pixels.Rgba);
    }

    [Fact]
    public void Transparent_texels_carry_the_sprites_colour_so_filtering_does_not_darken_its_edge()
    {
        var dot = new PixelCanvas(16, 16);
        dot.FillCircle(8, 8, 4, new Color(1f, 0.5f, 0f));
        var atlas = new AtlasBuilder().Add("dot", dot).Build();
        var rect = atlas.Layout["dot"].Rect;

        // Column 8, row 2 is six texels above the centre of a circle of radius 4, so it is clear,
        // yet it must hold the circle's colour. Bilinear filtering mixes in such neighbours, and
        // black ones would darken the rim. Green 0.5 is 127.5 of 255, stored as 128.
        int i = ((rect.Y + 2) * atlas.Pixels.Width + rect.X + 8) * 4;
        Assert.Equal(new byte[] { 255, 128, 0, 0 }, atlas.Pixels.Rgba[i..(i + 4)]);
    }

    /// <summary>
    /// The name "twice" is bad only because the test adds it once beforehand; the white region's
    /// name is taken by the builder itself.
    /// </summary>
    public static TheoryData<string> BadNames => new() { "", "   ", AtlasLayout.WhiteRegionName, "twice" };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void Blank_reserved_or_repeated_names_are_rejected(string name)
    {
        var builder = new AtlasBuilder().Add("twice", new PixelCanvas(4, 4));
        Assert.ThrowsAny<ArgumentException>(() => builder.Add(name, new PixelCanvas(4, 4)));
    }

    [Fact]
    public void A_slice_wider_than_its_region_is_rejected()
    {
        // Left and right add up to 24 on a width of 20, while top and bottom need only 4, so the
        // width alone causes the error.
        var error = Assert.Throws<ArgumentException>(() => new AtlasBuilder().Add("panel", new PixelCanvas(20, 20), new SpriteBorder(Left: 12, Bottom: 2, Right: 12, Top: 2)));
        Assert.Contains("panel", error.Message);
    }

    [Fact]
    public void Sprites_too_big_for_the_limit_fail_with_a_message_naming_them()
    {
        // Each canvas is smaller than the limit, but two side by side or stacked need 400 texels
        // of 256. The error is expected from Build, as the Add calls run outside the assertion.
        var builder = new AtlasBuilder(maxWidth: 256, maxHeight: 256)
            .Add("huge", new PixelCanvas(200, 200))
            .Add("also huge", new PixelCanvas(200, 200));
        var error = Assert.Throws<InvalidOperationException>(builder.Build);
        Assert.Contains("huge 200x200", error.Message);
        Assert.Contains("256x256", error.Message);
    }

    [Fact]
    public void Looking_up_a_missing_region_names_it()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => Build("mixed").Layout["nope"]);
        Assert.Contains("'nope'", error.Message);
        Assert.False(Build("mixed").Layout.TryGet("nope", out _));
    }

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void A_tile_set_takes_room_the_sprites_leave_moves_none_of_them_and_keeps_each_tile_whole(string set)
    {
        var sources = Sources(set);
        var without = Pack(sources);
        // Seeds start at 100 to stay apart from those of the sprites, which reach 59 at most.
        var tiles = Enumerable.Range(0, 5).Select(i => Patterned(12, 12, 100 + i)).ToList();
        var names = tiles.Select((_, i) => $"tile{i}").ToList();
        var builder = new AtlasBuilder(padding: Padding);
        foreach (var (name, canvas) in sources)
            builder.Add(name, canvas);
        var with = builder.AddTiles(names, tiles, columns: 3).Build();

        // The atlas packed without tiles is the baseline: adding tiles must leave every earlier
        // region, the white one included, exactly where it was.
        Assert.All(without.Layout.Regions, r => Assert.Equal(r, with.Layout[r.Name]));
        var rects = names.Select(n => with.Layout[n].Rect).ToList();
        var block = new PixelRect(rects.Min(r => r.X), rects.Min(r => r.Y), rects.Max(r => r.Right) - rects.Min(r => r.X), rects.Max(r => r.Bottom) - rects.Min(r => r.Y));
        // Five tiles of 12 texels in three columns fill two rows, so the block is 3 * 12 by 2 * 12
        // with no padding between tiles and the sixth place left over.
        Assert.Equal((36, 24), (block.Width, block.Height));
        foreach (var region in without.Layout.Regions)
            Assert.False(region.Rect.Inflate(Padding).Intersects(block.Inflate(Padding)), $"{region.Name} {region.Rect} overlaps the tiles at {block}.");
        for (var i = 0; i < tiles.Count; i++)
        {
            var rect = with.Layout[names[i]].Rect;
            // Tiles run left to right, then down: tile 4 is in column 1 of row 1, at offset (12,
            // 12). A row of 12 texels is 48 bytes.
            Assert.Equal((rect.X - block.X, rect.Y - block.Y), (i % 3 * 12, i / 3 * 12));
            for (var y = 0; y < 12; y++)
                Assert.True(tiles[i].Rgba.AsSpan(y * 48, 48).SequenceEqual(with.Pixels.Rgba.AsSpan(((rect.Y + y) * with.Pixels.Width + rect.X) * 4, 48)), $"Row {y} of {names[i]} differs.");
        }
    }

    [Fact]
    public void Tiles_of_two_sizes_or_a_name_given_twice_are_rejected()
    {
        var builder = new AtlasBuilder();
        builder.Add("taken", Patterned(4, 4, 0));
        // Each call breaks one rule: unequal tile sizes, a name repeated within the set, a name
        // the builder already holds, and fewer names than tiles.
        Assert.Throws<ArgumentException>(() => builder.AddTiles(["a", "b"], [Patterned(4, 4, 1), Patterned(4, 5, 2)], 2));
        Assert.Throws<ArgumentException>(() => builder.AddTiles(["a", "a"], [Patterned(4, 4, 1), Patterned(4, 4, 2)], 2));
        Assert.Throws<ArgumentException>(() => builder.AddTiles(["a", "taken"], [Patterned(4, 4, 1), Patterned(4, 4, 2)], 2));
        Assert.Throws<ArgumentException>(() => builder.AddTiles(["a"], [Patterned(4, 4, 1), Patterned(4, 4, 2)], 2));
    }

    private static Atlas Build(string set) => Pack(Sources(set));

    private static Atlas Pack(IReadOnlyList<(string Name, PixelCanvas Canvas)> sources)
    {
        var builder = new AtlasBuilder(padding: Padding);
        foreach (var (name, canvas) in sources)
            builder.Add(name, canvas);
        return builder.Build();
    }

    /// <summary>
    /// A sprite's position gives both its name, r0 onwards, and its pattern seed. In "many small",
    /// sprite 10 is 5 + 10 % 7 = 8 wide and 4 + 10 % 11 = 14 high.
    /// </summary>
    private static List<(string Name, PixelCanvas Canvas)> Sources(string set)
    {
        (int W, int H)[] sizes = set switch
        {
            "equal squares" => Enumerable.Repeat((64, 64), 9).ToArray(),
            "mixed" => [(96, 96), (64, 64), (24, 40), (40, 24), (128, 76), (32, 96), (80, 80), (3, 5)],
            "many small" => Enumerable.Range(0, 60).Select(i => (5 + i % 7, 4 + i % 11)).ToArray(),
            "one tall" => [(20, 600), (64, 64), (64, 64)],
            "one wide" => [(900, 20), (64, 64), (10, 10)],
            "single texel" => [(1, 1)],
            _ => throw new ArgumentException(set),
        };
        return sizes.Select((s, i) => ($"r{i}", Patterned(s.W, s.H, i))).ToList();
    }

    /// <summary>Opaque and different in every texel, so a misplaced or misextruded texel shows.</summary>
    private static PixelCanvas Patterned(int width, int height, int seed)
    {
        var canvas = new PixelCanvas(width, height);
        // Each channel steps differently along x and y, so shifted or swapped rows and columns
        // change the bytes. With seed 1, texel (2, 3) is red 27, green 18 and blue 6.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                canvas.SetPixel(x, y, new Color((x * 7 + seed * 13) % 256 / 255f, (y * 5 + seed * 3) % 256 / 255f, (x + y + seed) % 256 / 255f));
        return canvas;
    }
}
