using ChromaMerge.Engine.Raylib.Drawing;
using ChromaMerge.Engine.Raylib.Fonts;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Tests.Drawing;

/// <summary>When text asks for glyph sizes larger than those made at launch.</summary>
public sealed class TextSizeTests
{
    [Theory]
    // The game-over card's 68-pixel score in a window at 1:1: drawn from the 64-pixel glyphs, no larger sizes made.
    [InlineData(64, 68f, false)]
    [InlineData(64, 64f, false)]
    [InlineData(64, 70f, false)]
    [InlineData(64, 72f, true)]
    // The same score in a window twice the size: the larger sizes are made.
    [InlineData(64, 136f, true)]
    // A high-density window's ladder goes to 128 at launch.
    [InlineData(128, 136f, false)]
    [InlineData(128, 180f, true)]
    public void Text_a_little_larger_than_the_largest_glyphs_is_drawn_from_them(int largest, float shownAt, bool wantsLarger) =>
        Assert.Equal(wantsLarger, TextDrawer.NeedsLargerSizes(largest, shownAt));

    // Whether the large sizes have joined or not, the same text draws from the same glyphs: the picture is the same.
    [Theory]
    [InlineData(60f, 64)]
    [InlineData(68f, 64)]
    [InlineData(70f, 64)]
    [InlineData(72f, 90)]
    [InlineData(100f, 128)]
    [InlineData(300f, 128)]
    public void A_face_draws_from_the_smallest_size_that_covers_the_text_within_the_unseen_enlargement(float shownAt, int drawnFrom)
    {
        int[] ladder = [12, 16, 22, 30, 42, 64, 90, 128];
        var face = new FontFace([.. ladder.Select(size => new Font { BaseSize = size })], isTrueType: true);

        Assert.Equal(drawnFrom, face.For(shownAt).BaseSize);
    }
}
