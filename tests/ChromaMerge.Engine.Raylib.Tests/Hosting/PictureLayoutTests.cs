/*
 * Checks how a window size becomes the picture's rectangle, how points move between window and
 * picture, and which art scale a pixel density gives. Window Y runs down from the top and picture
 * Y up from the bottom, so the mapping both shifts and flips.
 */
using System.Numerics;
using ChromaMerge.Engine.Raylib.Hosting;

namespace ChromaMerge.Engine.Raylib.Tests.Hosting;

public class PictureLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 960, 370, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(540, 1200, 0, 0, 540, 1200)]
    [InlineData(300, 1000, 0, 0, 300, 1000)]
    public void Wider_windows_are_letter_boxed_at_9_by_16_and_taller_ones_filled(int w, int h, int x, int y, int pw, int ph)
    {
        // For 1920 by 1080 the width is 1080 * 9 / 16 = 607.5, cut to 607, and the left margin is
        // 1313 / 2, cut to 656.
        var layout = PictureLayout.Fit(w, h);

        Assert.Equal((x, y, pw, ph), (layout.X, layout.Y, layout.Width, layout.Height));
        Assert.Equal((w, h), (layout.WindowWidth, layout.WindowHeight));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, -5)]
    public void A_minimised_window_has_an_empty_picture_instead_of_a_zero_division(int w, int h)
    {
        Assert.True(PictureLayout.Fit(w, h).IsEmpty);
    }

    [Theory]
    [InlineData(370f, 0f, 0f, 960f)]
    [InlineData(370f, 960f, 0f, 0f)]
    [InlineData(640f, 480f, 270f, 480f)]
    [InlineData(100f, 100f, -270f, 860f)]
    public void Window_points_map_to_bottom_left_picture_pixels_and_back(float wx, float wy, float px, float py)
    {
        var layout = PictureLayout.Fit(1280, 960);

        var picture = layout.WindowToPicture(new Vector2(wx, wy));

        // The picture starts at x = 370, so (640, 480) becomes (270, 480). Points in the side bars
        // are not clamped: x = 100 gives -270.
        Assert.Equal(new Vector2(px, py), picture);
        Assert.Equal(new Vector2(wx, wy), layout.PictureToWindow(picture));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1.02f, 1)]
    [InlineData(1.25f, 2)]
    [InlineData(2f, 2)]
    [InlineData(2.5f, 3)]
    [InlineData(4f, 3)]
    [InlineData(0f, 1)]
    [InlineData(float.NaN, 1)]
    public void Art_is_generated_at_the_window_density_within_the_supported_scales(float density, int scale)
    {
        // Densities round up, except that a sliver such as 1.02 stays at 1. Results stop at 3, and
        // zero or NaN gives 1.
        Assert.Equal(scale, RaylibHost.ArtScaleFor(density));
    }
}
