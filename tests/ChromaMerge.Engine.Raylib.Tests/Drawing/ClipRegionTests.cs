/*
 * Gives a ClipRegion a set of mask rectangles and a picture, then checks the rectangles it
 * produces for drawing inside or outside the masks. How the area is cut up is mostly left open:
 * the tests count how often each pixel is covered, since a pixel painted twice would show wherever
 * drawing is see-through.
 */
using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

public class ClipRegionTests
{
    private static readonly ScissorRect Screen = new(0, 0, 100, 100);

    [Fact]
    public void Inside_one_mask_is_the_mask_clipped_to_the_picture()
    {
        var region = new ClipRegion();

        region.SetInside([new ScissorRect(80, -10, 40, 30)], Screen);

        // The mask spans x 80 to 120 and y -10 to 20; cut to the picture, that leaves x 80 to 100
        // and y 0 to 20.
        Assert.Equal([new ScissorRect(80, 0, 20, 20)], region.Rects.ToArray());
    }

    [Fact]
    public void Inside_overlapping_masks_covers_their_union_without_painting_any_pixel_twice()
    {
        var region = new ClipRegion();
        // The first two share the square from 30 to 50, and the third crosses the first between x
        // = 20 and 30, so simply listing the masks would cover pixels twice.
        ScissorRect[] masks = [new(10, 10, 40, 40), new(30, 30, 40, 40), new(20, 0, 10, 80)];

        region.SetInside(masks, Screen);

        var covered = Coverage(region);
        for (var y = 0; y < 100; y++)
        {
            for (var x = 0; x < 100; x++)
            {
                // Right and Bottom are exclusive, so masks that only touch share no pixel.
                var inAny = masks.Any(m => x >= m.X && x < m.Right && y >= m.Y && y < m.Bottom);
                Assert.Equal(inAny ? 1 : 0, covered[x, y]);
            }
        }
    }

    [Fact]
    public void Outside_masks_is_the_picture_with_every_mask_cut_out_exactly_once()
    {
        var region = new ClipRegion();
        // The first two overlap and the last hangs over the picture's corner, so the cut must
        // handle shared area and clipping together.
        ScissorRect[] masks = [new(10, 10, 20, 20), new(25, 25, 30, 10), new(90, 90, 30, 30)];

        region.SetOutside(masks, Screen);

        var covered = Coverage(region);
        for (var y = 0; y < 100; y++)
        {
            for (var x = 0; x < 100; x++)
            {
                var inAny = masks.Any(m => x >= m.X && x < m.Right && y >= m.Y && y < m.Bottom);
                Assert.Equal(inAny ? 0 : 1, covered[x, y]);
            }
        }
    }

    [Fact]
    public void Masks_off_the_picture_leave_nothing_inside_and_everything_outside()
    {
        var region = new ClipRegion();
        ScissorRect[] masks = [new(200, 200, 10, 10)];

        region.SetInside(masks, Screen);
        Assert.Equal(0, region.Count);

        region.SetOutside(masks, Screen);
        Assert.Equal([Screen], region.Rects.ToArray());
    }

    [Fact]
    public void More_pieces_than_the_buffer_holds_fall_back_to_the_bounding_box_rather_than_failing()
    {
        var region = new ClipRegion();
        // A diagonal staircase of overlapping squares cuts the union into many pieces.
        var masks = Enumerable.Range(0, 60).Select(i => new ScissorRect(i, i, 5, 5)).ToArray();

        // The masks end at 64, so this large picture clips none of them and the number of pieces
        // depends on the staircase alone.
        region.SetInside(masks, new ScissorRect(0, 0, 1000, 1000));

        Assert.InRange(region.Count, 1, ClipRegion.Capacity);
        var covered = Coverage(region, 1000);
        // Only the middle of each mask is checked, because a bounding box also covers pixels that
        // lie in no mask.
        foreach (var m in masks)
            Assert.Equal(1, covered[m.X + 2, m.Y + 2]);
    }

    /// <summary>
    /// Counts the rectangles lying over each pixel. Parts beyond the grid are cut off, not
    /// reported, so size must take in the area a test cares about.
    /// </summary>
    private static int[,] Coverage(ClipRegion region, int size = 100)
    {
        var covered = new int[size, size];
        foreach (var r in region.Rects)
        {
            for (var y = Math.Max(0, r.Y); y < Math.Min(size, r.Bottom); y++)
                for (var x = Math.Max(0, r.X); x < Math.Min(size, r.Right); x++)
                    covered[x, y]++;
        }

        return covered;
    }
}
