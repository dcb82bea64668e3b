/*
 * Checks where NineSlice places its four cut lines per axis, as fractions of the drawing and of
 * the sprite. The Y cuts are measured from the bottom, so the bottom border comes first.
 */
using System.Numerics;
using ChromaMerge.Engine.Raylib.Drawing;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

public class NineSliceTests
{
    private static readonly SpriteBorder Border = new(Left: 32, Bottom: 16, Right: 32, Top: 8);
    private static readonly Vector2 SpritePixels = new(96, 64);

    [Fact]
    public void Borders_keep_their_scaled_size_and_the_middle_stretches()
    {
        // 10 units wide and 4 high, 1 unit per 32 sprite pixels.
        var slice = NineSlice.Compute(new Vector2(10f, 4f), new Vector2(1f / 32f), Border, SpritePixels);

        // A border of 32 pixels at 1/32 is 1 unit, or 0.1 of the width 10. Vertically, 16 pixels
        // make 0.5 of 4 units, 0.125, and 8 pixels make 0.0625.
        Assert.Equal(new Vector4(0f, 0.1f, 0.9f, 1f), slice.DestX);
        Assert.Equal(new Vector4(0f, 0.125f, 1f - 0.0625f, 1f), slice.DestY);
        Assert.Equal(new Vector4(0f, 32f / 96f, 1f - 32f / 96f, 1f), slice.SourceX);
        Assert.Equal(new Vector4(0f, 16f / 64f, 1f - 8f / 64f, 1f), slice.SourceY);
    }

    [Fact]
    public void A_drawing_narrower_than_both_borders_shrinks_them_in_proportion_instead_of_overlapping()
    {
        var slice = NineSlice.Compute(new Vector2(1f, 4f), new Vector2(1f / 32f), Border, SpritePixels);

        // Both borders want 1 unit but only 1 is there in all, so each is halved and the middle
        // has no width.
        Assert.Equal(new Vector4(0f, 0.5f, 0.5f, 1f), slice.DestX);
    }

    [Fact]
    public void A_drawing_of_no_size_has_no_border_pieces_and_no_division_by_zero()
    {
        var slice = NineSlice.Compute(Vector2.Zero, new Vector2(1f), Border, SpritePixels);

        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), slice.DestX);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), slice.DestY);
    }
}
