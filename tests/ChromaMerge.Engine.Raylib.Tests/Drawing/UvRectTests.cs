/*
 * Checks how UvRect cuts a part out of a texture area: parts are given as fractions from the
 * bottom left, while V grows downwards.
 */
using ChromaMerge.Engine.Raylib.Drawing;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

public class UvRectTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.2f, 0.1f, 0.6f, 0.9f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0.2f, 0.1f, 0.4f, 0.5f)]
    [InlineData(0.5f, 0f, 0.5f, 0.25f, 0.4f, 0.7f, 0.6f, 0.9f)]
    public void A_part_measured_up_from_the_bottom_maps_to_texture_rows_counted_down(
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        // The area is 0.4 wide and 0.8 high. In the third case the lowest quarter is 0.2 high, so
        // V runs from 0.7 to 0.9.
        var whole = new UvRect(0.2f, 0.1f, 0.6f, 0.9f);

        var part = whole.Sub(x, y, w, h);

        Assert.Equal(u0, part.U0, 5);
        Assert.Equal(v0, part.V0, 5);
        Assert.Equal(u1, part.U1, 5);
        Assert.Equal(v1, part.V1, 5);
    }

    [Fact]
    public void Parts_of_a_flipped_source_stay_flipped()
    {
        var flipped = new UvRect(0f, 0f, 1f, 1f).FlippedX;

        var left = flipped.Sub(0f, 0f, 0.25f, 1f);

        // Flipping makes U run from 1 to 0, so the left quarter goes from 1 to 0.75.
        Assert.Equal((1f, 0.75f), (left.U0, left.U1));
    }
}
