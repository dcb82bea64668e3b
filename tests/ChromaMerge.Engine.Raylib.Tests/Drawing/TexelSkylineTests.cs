/*
 * Checks the packing of rectangles into a texture by placing realistic sheet sizes and inspecting
 * where they land. Placements go through the Place helper, which joins the returned corner to the
 * size, and AssertApart then compares the results pairwise. The widening tests hold both the old
 * skyline and the one made from it, since places given out earlier must stay valid after the
 * texture grows.
 */
using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

public class TexelSkylineTests
{
    private const int Gap = 4;

    // The shared texture's real shapes: the art atlas first, then the glyph sheets of the opening sizes, tallest
    // first; then the large sizes, which join later over the same skyline.
    private static readonly (int W, int H)[] Opening =
    [
        (324, 488), (1022, 446), (1018, 399), (512, 293), (511, 275), (1022, 233), (1023, 212), (511, 208), (512, 188),
        (512, 145), (512, 138), (512, 111), (511, 107),
    ];

    private static readonly (int W, int H)[] Later = [(2046, 721), (2042, 649), (2044, 391), (2047, 355)];

    [Theory]
    [InlineData(2048)]
    [InlineData(1100)]
    [InlineData(1023)]
    public void Rectangles_never_overlap_nor_cross_the_edge_and_the_height_covers_them(int width)
    {
        var skyline = new TexelSkyline(width);
        // The widest opening sheet is 1023, so at width 1023 it fits with no column to spare: the
        // gap is owed to neighbours, not to the texture's edge.
        var placed = Opening.Where(r => r.W <= width).Select(r => Place(skyline, r)).ToList();

        AssertApart(placed, width);
        // The height ends at the lowest rectangle's last row, with no gap added below it.
        Assert.Equal(placed.Max(p => p.Y + p.H), skyline.Height);
    }

    [Fact]
    public void Small_rectangles_fill_the_room_beside_large_ones()
    {
        var skyline = new TexelSkyline(2048);
        var used = Opening.Sum(r => (long)r.W * r.H);
        foreach (var r in Opening)
            Place(skyline, r);

        // In rows across the texture, each row as tall as its tallest sheet, these filled 66 % of 1023 x 3291.
        var filled = used / (double)(skyline.Width * (long)skyline.Height);
        Assert.True(filled > 0.75, $"{filled:P0} of {skyline.Width} x {skyline.Height} filled");
    }

    [Fact]
    public void Later_rectangles_go_where_nothing_was_and_the_earlier_ones_keep_their_places()
    {
        var skyline = new TexelSkyline(2048);
        var first = Opening.Select(r => Place(skyline, r)).ToList();
        var heightBefore = skyline.Height;

        var widened = skyline.WidenedTo(2048, Gap);
        var later = Later.Select(r => Place(widened, r)).ToList();

        AssertApart([.. first, .. later], 2048);
        Assert.All(later, p => Assert.True(p.Y >= heightBefore, $"a later sheet at row {p.Y} reaches into the earlier texels"));
        // Placing on the widened skyline must leave the one it came from unchanged.
        Assert.Equal(heightBefore, skyline.Height);
    }

    [Fact]
    public void A_wider_texture_keeps_the_earlier_places_and_offers_its_new_columns_from_the_top()
    {
        var skyline = new TexelSkyline(600);
        var tall = Place(skyline, (600, 500));

        var widened = skyline.WidenedTo(1000, Gap);
        var beside = Place(widened, (300, 200));

        Assert.Equal(1000, widened.Width);
        // The first rectangle fills columns 0 to 599, so the next may start at 600 + 4 = 604, and
        // at row 0 because nothing stands in the new columns.
        Assert.Equal((600 + Gap, 0), (beside.X, beside.Y));
        AssertApart([tall, beside], 1000);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(101, 10)]
    public void A_rectangle_that_cannot_be_placed_is_refused(int width, int height)
    {
        var skyline = new TexelSkyline(100);

        Assert.Throws<ArgumentOutOfRangeException>(() => skyline.Place(width, height, Gap));
    }

    private static (int X, int Y, int W, int H) Place(TexelSkyline skyline, (int W, int H) r)
    {
        var (x, y) = skyline.Place(r.W, r.H, Gap);
        return (x, y, r.W, r.H);
    }

    // Inside the width, and at least the gap apart where they face each other (so bilinear sampling at one
    // rectangle's edge never reaches another's texels).
    private static void AssertApart(IReadOnlyList<(int X, int Y, int W, int H)> placed, int width)
    {
        foreach (var a in placed)
        {
            // The upper bound is inclusive: a rectangle may end exactly at the right edge.
            Assert.InRange(a.X, 0, width - a.W);
            Assert.True(a.Y >= 0);
        }

        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // A full gap along one axis in one direction is enough. With a 600 wide at column
                // 0 and b at column 604, 600 + 4 <= 604 holds, so their rows may coincide; at
                // column 603 they would need a gap between their rows instead.
                var apart = a.X + a.W + Gap <= b.X || b.X + b.W + Gap <= a.X || a.Y + a.H + Gap <= b.Y || b.Y + b.H + Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap or touch");
            }
        }
    }
}
