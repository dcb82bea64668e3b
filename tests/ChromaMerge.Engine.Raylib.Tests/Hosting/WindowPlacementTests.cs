using ChromaMerge.Engine.Raylib.Hosting;

namespace ChromaMerge.Engine.Raylib.Tests.Hosting;

public sealed class WindowPlacementTests
{
    // Two monitors side by side: 1920 × 1080 at the origin, 1280 × 1024 to its right.
    private static readonly ScreenArea[] Monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // Wholly on a monitor: kept exactly.
    [InlineData(540, 960, 100, 50, 540, 960, 100, 50)]
    [InlineData(540, 960, 2000, 30, 540, 960, 2000, 30)]
    // Partly off its monitor's edge: pulled back on.
    [InlineData(540, 960, 1500, 100, 540, 960, 1380, 100)]
    [InlineData(540, 960, 100, 500, 540, 960, 100, 120)]
    [InlineData(540, 960, -200, -40, 540, 960, 0, 0)]
    // Across the seam, mostly on the second monitor: it goes there.
    [InlineData(540, 960, 1800, 0, 540, 960, 1920, 0)]
    // On a monitor that is gone: the middle of the first one.
    [InlineData(540, 960, 5000, 5000, 540, 960, 690, 60)]
    // Larger than its monitor: as large as it.
    [InlineData(3000, 3000, 2000, 0, 1280, 1024, 1920, 0)]
    // Below the minimum: grown to it.
    [InlineData(100, 100, 10, 10, 270, 480, 10, 10)]
    public void A_kept_placement_is_fitted_wholly_onto_the_monitor_it_overlaps_most(
        int width, int height, int x, int y, int fittedWidth, int fittedHeight, int fittedX, int fittedY)
    {
        var fitted = new WindowPlacement(width, height, x, y).FitTo(Monitors, 270, 480);

        Assert.Equal(new WindowPlacement(fittedWidth, fittedHeight, fittedX, fittedY), fitted);
    }

    [Fact]
    public void A_placement_without_a_position_opens_in_the_middle_of_the_first_monitor()
    {
        Assert.Equal(new WindowPlacement(540, 960, 690, 60), new WindowPlacement(540, 960).FitTo(Monitors, 270, 480));
    }

    [Fact]
    public void Without_monitors_only_the_size_is_kept()
    {
        Assert.Equal(new WindowPlacement(600, 900, Maximized: true), new WindowPlacement(600, 900, 5, 5, Maximized: true).FitTo([], 270, 480));
    }

    [Fact]
    public void Maximised_stays_maximised()
    {
        Assert.True(new WindowPlacement(540, 960, 0, 0, Maximized: true).FitTo(Monitors, 270, 480).Maximized);
    }
}
