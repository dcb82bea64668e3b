/*
 * Checks the pure geometry behind filled and aspect-preserving images. Fills are computed in a
 * unit square with y pointing up: LinearFill returns a rectangle, while RadialFill writes a
 * polygon into the caller's span and returns how many points it used. FitAspect works on a
 * rectangle of any size. Results are compared with a small tolerance, through RectComparer or
 * AssertPoints, because the arithmetic is in floats.
 */
using System.Numerics;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class ImageGeometryTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Top, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, float.NaN, 0f, 0f, 0f, 1f)]
    public void Linear_fills_grow_from_their_origin_edge(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // From the right edge a fill of 0.3 starts at 1 - 0.3 = 0.7. An origin that does not lie
        // on the fill's axis, Top for a horizontal fill, acts like Left; an amount of 7 is held to
        // 1 and NaN counts as 0.
        var rect = ImageGeometry.LinearFill(method, origin, amount);

        Assert.Equal(new UiRect(x, y, w, h), rect, RectComparer);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_covers_the_top_right_quarter()
    {
        Span<Vector2> points = stackalloc Vector2[ImageGeometry.MaxRadialPoints];

        // The polygon begins at the centre and then at the start of the sweep, the middle of the
        // top edge. A quarter turn passes the corner (1, 1) and stops at the middle of the right
        // edge.
        var n = ImageGeometry.RadialFill(0.25f, FillOrigin.Top, clockwise: true, points);

        AssertPoints([new(0.5f, 0.5f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f)], points[..n]);
    }

    [Fact]
    public void A_counter_clockwise_radial_fill_sweeps_the_other_way()
    {
        Span<Vector2> points = stackalloc Vector2[ImageGeometry.MaxRadialPoints];

        // 0.375 of a turn is 135 degrees, which ends exactly on the corner (0, 0). That corner
        // must appear once, not both as a corner passed and as the end.
        var n = ImageGeometry.RadialFill(0.375f, FillOrigin.Top, clockwise: false, points);

        AssertPoints([new(0.5f, 0.5f), new(0.5f, 1f), new(0f, 1f), new(0f, 0f)], points[..n]);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 7)]
    public void A_radial_fill_passes_the_corners_it_sweeps_over(float amount, int count)
    {
        Span<Vector2> points = stackalloc Vector2[ImageGeometry.MaxRadialPoints];

        // Centre, start and end make 3 points, and corners lie 45, 135, 225 and 315 degrees from
        // the start. So 36 degrees gives 3, 180 gives 5 and a full turn 7; nothing filled gives 0.
        var n = ImageGeometry.RadialFill(amount, FillOrigin.Bottom, clockwise: true, points);

        Assert.Equal(count, n);
        if (amount >= 1f)
            Assert.True(Vector2.Distance(points[1], points[n - 1]) < 1e-4f, "a full sweep closes on its start");
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 150f, 0f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 100f, 100f)]
    [InlineData(1f, 1f, 300f, 0f, 100f, 100f)]
    public void Preserving_aspect_shrinks_the_long_side_about_the_pivot(float pivotX, float pivotY, float x, float y, float w, float h)
    {
        // Aspect 1 cuts the width from 400 to 100, and the pivot shares out the 300 left over: 0.5
        // puts x at 150, and 1 puts it at 300.
        var fitted = ImageGeometry.FitAspect(new UiRect(0f, 0f, 400f, 100f), 1f, new Vector2(pivotX, pivotY));

        Assert.Equal(new UiRect(x, y, w, h), fitted, RectComparer);
    }

    private static readonly IEqualityComparer<UiRect> RectComparer = new RectTolerance();

    private static void AssertPoints(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    private sealed class RectTolerance : IEqualityComparer<UiRect>
    {
        public bool Equals(UiRect a, UiRect b) =>
            MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f
            && MathF.Abs(a.Width - b.Width) < 1e-5f && MathF.Abs(a.Height - b.Height) < 1e-5f;

        /// <summary>
        /// Rectangles that count as equal must have equal hash codes, and nearly equal floats would
        /// hash differently, so a constant is used.
        /// </summary>
        public int GetHashCode(UiRect rect) => 0;
    }
}
