/*
 * Paints onto small in-memory canvases and compares the resulting bytes with values worked out
 * from the geometry. Pixels lie row by row from the top, four bytes each with alpha last, so a
 * channel sits at (y * width + x) * 4 + channel; the helpers at the end hide that sum for alpha,
 * while colour checks write it out. The clipping tests pass a shape's name to a shared drawing
 * helper, so the same shapes are tried half off and wholly off the canvas. Tests build their own
 * canvas and share only constant inputs, so they can run in any order.
 */
using System.Numerics;
using ChromaMerge.Engine.Raylib.Art;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Tests.Art;

public class PixelCanvasTests
{
    /// <summary>
    /// Covers pixels 4 to 59 on both axes, since 4 + 56 = 60 is the first one outside. On a 64
    /// pixel canvas this leaves a margin of 4 all round, and the tests below take rows 4 and 59 as
    /// its top and bottom edges.
    /// </summary>
    private static readonly RoundedBox Square = new(4, 4, 56, 56, 12);

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 5)]
    [InlineData(PixelCanvas.MaxSide + 1, 1)]
    public void Constructor_rejects_sizes_that_cannot_hold_an_image(int width, int height)
    {
        // Zero and negative sides are tried, and one pixel past MaxSide with the other side valid,
        // so the upper limit is tested exactly at its boundary.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(width, height));
    }

    [Fact]
    public void Half_white_over_transparent_keeps_straight_colour_instead_of_premultiplying()
    {
        var canvas = new PixelCanvas(1, 1);
        canvas.BlendPixel(0, 0, Color.White, 0.5f);
        // Alpha is 0.5 * 255 = 127.5, rounded to 128, while the colour stays at 255. Premultiplied
        // storage would give 128 in all four bytes.
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, canvas.Rgba);
    }

    [Fact]
    public void Half_blue_over_opaque_red_mixes_by_alpha_and_stays_opaque()
    {
        var canvas = new PixelCanvas(1, 1);
        canvas.Clear(new Color(1, 0, 0));
        canvas.BlendPixel(0, 0, new Color(0, 0, 1, 0.5f));
        // An even mix of 255 and 0 is 127.5, so the range allows for either rounding and a small
        // error in the blend.
        Assert.InRange(canvas.Rgba[0], 126, 129);
        Assert.Equal(0, canvas.Rgba[1]);
        Assert.InRange(canvas.Rgba[2], 126, 129);
        Assert.Equal(255, canvas.Rgba[3]);
    }

    [Fact]
    public void Rounded_rect_cuts_its_corners_and_anti_aliases_them()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRoundedRect(Square, Color.White);

        Assert.Equal(255, Alpha(canvas, 32, 32));
        // The box's left edge falls exactly between pixels 3 and 4, so a straight side goes from
        // empty to solid with no soft pixel between.
        Assert.Equal(255, Alpha(canvas, 4, 32));
        Assert.Equal(0, Alpha(canvas, 3, 32));
        // The corner arc is centred on (16, 16) with radius 12. The middle of pixel (4, 4) is
        // about 16.3 away from it, well outside the arc.
        Assert.Equal(0, Alpha(canvas, 4, 4));
        int partial = CountAlpha(canvas, a => a is > 0 and < 255);
        // At least eight partly covered pixels are expected for each of the four corners; the
        // straight sides lie on whole pixels and should add none.
        Assert.True(partial >= 4 * 8, $"Expected soft corner pixels, found {partial}.");
    }

    [Fact]
    public void Gradient_runs_from_the_top_colour_down_to_the_bottom_colour()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRoundedRect(Square, Color.White, Color.Black);

        // Starts above the largest byte value, so the first row passes whatever its colour.
        int previous = 256;
        for (int y = 4; y < 60; y++)
        {
            // White to black is grey throughout, so the red byte alone tells how light the row is.
            // Column 32 keeps clear of the rounded corners.
            int r = canvas.Rgba[(y * 64 + 32) * 4];
            Assert.True(r <= previous, $"Row {y} ({r}) is lighter than the row above ({previous}).");
            previous = r;
        }

        Assert.InRange(canvas.Rgba[(4 * 64 + 32) * 4], 245, 255);
        Assert.InRange(canvas.Rgba[(59 * 64 + 32) * 4], 0, 10);
    }

    [Fact]
    public void Circle_is_symmetric_about_its_centre()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillCircle(32, 32, 20.3f, Color.White);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The centre at 32 is the border between pixels 31 and 32, so x mirrors to 63 - x;
                // for example 31 pairs with 32 and 0 with 63.
                Assert.Equal(Alpha(canvas, x, y), Alpha(canvas, 63 - x, y));
                Assert.Equal(Alpha(canvas, x, y), Alpha(canvas, x, 63 - y));
            }
    }

    [Fact]
    public void Ring_is_hollow_and_solid_on_its_radius()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.StrokeRing(32, 32, 24, 4, Color.White);
        Assert.Equal(0, Alpha(canvas, 32, 32));
        Assert.Equal(255, Alpha(canvas, 32 + 24, 32));
        // Pixel 62 is more than 30 from the centre, beyond 24 + 4 = 28, so it must be empty
        // whichever side of the radius the thickness is laid on.
        Assert.Equal(0, Alpha(canvas, 32 + 30, 32));
    }

    [Fact]
    public void Soft_shadow_fades_steadily_away_from_the_box()
    {
        var canvas = new PixelCanvas(96, 64);
        canvas.FillSoftShadow(new RoundedBox(16, 16, 32, 32, 6), 4, Color.Black);

        // Pixel 48 is the first one past the right edge, 16 + 32. A blur spreads evenly to both
        // sides of an edge, so the alpha there should be near half, about 128.
        int edge = Alpha(canvas, 48, 32);
        Assert.InRange(edge, 100, 160);
        int previous = 256;
        // The walk starts eight pixels inside the box, so it takes in the solid part, the fade and
        // the empty part in one falling sequence.
        for (int x = 40; x < 96; x++)
        {
            int a = Alpha(canvas, x, 32);
            Assert.True(a <= previous, $"Shadow gets darker again at x={x}.");
            previous = a;
        }

        // Pixel 95 is 47 past the edge, far beyond a blur of 4, and the centre is 16 inside it, so
        // the fade must have ended in both places.
        Assert.Equal(0, Alpha(canvas, 95, 32));
        Assert.Equal(255, Alpha(canvas, 32, 32));
    }

    [Fact]
    public void Top_highlight_lights_the_top_edge_and_leaves_the_bottom_alone()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRoundedRect(Square, new Color(0.5f, 0.5f, 0.5f));
        // A copy is needed as the baseline, because the highlight is drawn onto the same canvas
        // afterwards.
        var before = (byte[])canvas.Rgba.Clone();
        canvas.AddTopHighlight(Square, 4, Color.White);

        // The grey starts near 128, so the top row must gain clearly more than rounding could
        // explain. The bottom row and the centre lie outside the highlight's 4 pixel depth and
        // must match to the byte.
        Assert.True(canvas.Rgba[(4 * 64 + 32) * 4] > before[(4 * 64 + 32) * 4] + 50);
        Assert.Equal(before[(59 * 64 + 32) * 4], canvas.Rgba[(59 * 64 + 32) * 4]);
        Assert.Equal(before[(32 * 64 + 32) * 4], canvas.Rgba[(32 * 64 + 32) * 4]);
    }

    [Fact]
    public void Inner_shadow_darkens_every_edge_but_the_top_most()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRoundedRect(Square, Color.White);
        canvas.AddInnerShadow(Square, 6, Color.Black);

        int top = canvas.Rgba[(4 * 64 + 32) * 4], bottom = canvas.Rgba[(59 * 64 + 32) * 4], left = canvas.Rgba[(32 * 64 + 4) * 4];
        // The lower the value, the stronger the shadow: the top must be darker than the bottom,
        // while bottom and left need only have lost some of their white.
        Assert.True(top < bottom && bottom < 255 && left < 255, $"top {top}, bottom {bottom}, left {left}");
        Assert.Equal(255, canvas.Rgba[(32 * 64 + 32) * 4]);
    }

    [Fact]
    public void Tapered_streak_is_widest_and_most_opaque_at_its_head()
    {
        var canvas = new PixelCanvas(32, 96);
        // The streak runs down from y = 16, its head, to y = 90, narrowing from 12 to 2 and fading
        // from opaque to clear on the way.
        canvas.FillTaperedStreak(16, 16, 90, 12, 2, Color.White, Color.White.WithAlpha(0f));

        // Counts the pixels of a row that have any alpha, so faint edge pixels add to the width
        // too.
        int Width(int y) => Enumerable.Range(0, 32).Count(x => Alpha(canvas, x, y) > 0);
        Assert.True(Width(16) > Width(50) && Width(50) > Width(85), $"{Width(16)} {Width(50)} {Width(85)}");
        Assert.True(Alpha(canvas, 16, 16) > Alpha(canvas, 16, 50) && Alpha(canvas, 16, 50) > Alpha(canvas, 16, 85));
        Assert.Equal(0, Alpha(canvas, 16, 95));
    }

    [Fact]
    public void Radial_burst_is_brightest_in_the_middle_and_empty_past_its_radius()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillRadialBurst(32, 32, 28, 8, Color.White);
        Assert.True(Alpha(canvas, 32, 32) > 200);
        Assert.True(Alpha(canvas, 32, 32) > Alpha(canvas, 48, 32));
        // Pixel 61 has its middle 29.5 from the centre, just past the radius of 28; the canvas
        // corner is about 44.5 away.
        Assert.Equal(0, Alpha(canvas, 32 + 29, 32));
        Assert.Equal(0, Alpha(canvas, 0, 0));
    }

    /// <summary>
    /// These names must match the cases in Draw, which throws for an unknown one and so fails the
    /// test that passed it.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "rect", "stroke", "circle", "ring", "shadow", "edge", "streak", "burst" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_hanging_off_the_canvas_are_clipped_not_thrown(string shape)
    {
        var canvas = new PixelCanvas(16, 16);
        // The box spans x from -20 to 40 and y from 8 to 38, so it passes the left, right and
        // bottom sides of the canvas but still covers rows 8 to 15. The round shapes get a centre
        // at x = -4 and reach in from the left.
        var box = new RoundedBox(-20, 8, 60, 30, 6);
        Draw(canvas, shape, box, -4, 10);
        // Alpha is every fourth byte starting at index 3. Some must be set, so a shape that is
        // skipped altogether fails as well as one that throws.
        Assert.Contains(canvas.Rgba.Where((_, i) => i % 4 == 3), a => a > 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_entirely_off_the_canvas_leave_it_untouched(string shape)
    {
        var canvas = new PixelCanvas(16, 16);
        Draw(canvas, shape, new RoundedBox(200, 200, 20, 20, 4), 210, 210);
        // Colour bytes are checked along with alpha, so colour written under zero alpha would also
        // be caught.
        Assert.All(canvas.Rgba, b => Assert.Equal(0, b));
    }

    public static TheoryData<string> BadCalls => new() { "nan box", "negative radius", "empty box", "zero thickness", "negative blur", "tail wider than head", "streak upside down", "negative rays" };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Impossible_geometry_is_rejected_with_an_argument_error(string call)
    {
        var canvas = new PixelCanvas(8, 8);
        // The switch only builds the call and does not run it. A name with no arm therefore throws
        // here, outside the assertion below, and fails the test instead of passing as a rejected
        // call.
        Action act = call switch
        {
            "nan box" => () => canvas.FillRoundedRect(new RoundedBox(float.NaN, 0, 4, 4, 1), Color.White),
            "negative radius" => () => canvas.FillRoundedRect(new RoundedBox(0, 0, 4, 4, -1), Color.White),
            "empty box" => () => canvas.StrokeRoundedRect(new RoundedBox(0, 0, 0, 4, 1), 1, Color.White),
            "zero thickness" => () => canvas.StrokeRing(4, 4, 3, 0, Color.White),
            "negative blur" => () => canvas.FillSoftShadow(new RoundedBox(0, 0, 4, 4, 1), -2, Color.Black),
            "tail wider than head" => () => canvas.FillTaperedStreak(4, 0, 8, 2, 3, Color.White, Color.White),
            "streak upside down" => () => canvas.FillTaperedStreak(4, 8, 0, 2, 1, Color.White, Color.White),
            "negative rays" => () => canvas.FillRadialBurst(4, 4, 3, -1, Color.White),
            _ => throw new ArgumentException(call),
        };
        // ThrowsAny accepts derived types such as ArgumentOutOfRangeException, where Throws would
        // demand the exact type.
        Assert.ThrowsAny<ArgumentException>(act);
    }

    [Fact]
    public void Bleeding_colours_transparent_neighbours_without_making_them_visible()
    {
        var canvas = new PixelCanvas(5, 1);
        canvas.SetPixel(2, 0, new Color(1, 0.5f, 0, 1));
        canvas.BleedIntoTransparent(1);

        // Pixels 1 and 3 touch the coloured pixel 2 and take its colour, 0.5 becoming 128, but
        // keep alpha 0. Pixel 0 is two away, out of reach of a bleed of 1.
        Assert.Equal(new byte[] { 255, 128, 0, 0 }, canvas.Rgba[4..8]);
        Assert.Equal(new byte[] { 255, 128, 0, 0 }, canvas.Rgba[12..16]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, canvas.Rgba[0..4]);
    }

    [Fact]
    public void Copy_into_a_canvas_too_small_is_rejected()
    {
        var source = new PixelCanvas(8, 8);
        // Eight columns placed at x = 4 need a width of 12, but the target has 10; the height
        // alone would fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.CopyTo(new PixelCanvas(10, 10), 4, 0));
    }

    [Fact]
    public void Reading_a_pixel_outside_the_canvas_names_it()
    {
        var canvas = new PixelCanvas(4, 4);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => canvas.GetPixel(4, 0));
        Assert.Contains("(4, 0)", error.Message);
    }

    /// <summary>
    /// Box shapes use only the box, and round shapes and the streak only the centre, so a caller
    /// must place both to put the whole list of shapes where it wants them.
    /// </summary>
    private static void Draw(PixelCanvas canvas, string shape, RoundedBox box, float cx, float cy)
    {
        switch (shape)
        {
            case "rect": canvas.FillRoundedRect(box, Color.White, Color.Black); break;
            case "stroke": canvas.StrokeRoundedRect(box, 2, Color.White); break;
            case "circle": canvas.FillCircle(cx, cy, 12, Color.White); break;
            case "ring": canvas.StrokeRing(cx, cy, 10, 4, Color.White); break;
            case "shadow": canvas.FillSoftShadow(box, 3, Color.Black); break;
            // The shading goes over a filled box, so this case needs both calls to cope with a box
            // that leaves the canvas.
            case "edge":
                canvas.FillRoundedRect(box, Color.White);
                canvas.ShadeInnerEdge(box, 4, Color.Black, Vector2.UnitY, 0.5f);
                break;
            // Spans 36 rows around the centre's height: with cy = 10 it runs from y = 4 to y = 40,
            // past the bottom of a 16 pixel canvas.
            case "streak": canvas.FillTaperedStreak(cx, cy - 6, cy + 30, 8, 1, Color.White, Color.White); break;
            case "burst": canvas.FillRadialBurst(cx, cy, 14, 6, Color.White); break;
            default: throw new ArgumentException(shape);
        }
    }

    private static int Alpha(PixelCanvas canvas, int x, int y) => canvas.Rgba[(y * canvas.Width + x) * 4 + 3];

    /// <summary>
    /// Walks pixel indexes rather than bytes, so p * 4 + 3 is the alpha of pixel p.
    /// </summary>
    private static int CountAlpha(PixelCanvas canvas, Func<byte, bool> match) =>
        Enumerable.Range(0, canvas.Width * canvas.Height).Count(p => match(canvas.Rgba[p * 4 + 3]));
}
