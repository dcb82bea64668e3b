using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// Dots per inch of the picture, as a phone would report them: the window is taken for a phone 360
/// density-independent pixels wide (160 dpi is one pixel per such pixel), so ads keep their proportions at
/// any window size.
/// </summary>
public static class ScreenDensity
{
    public const float PhoneWidthDp = 360f;
    public const float BaseDpi = 160f;

    public static float Dpi(World world) => Dpi((float)world.ScreenWidth);

    public static float Dpi(float screenWidthPixels) => BaseDpi * screenWidthPixels / PhoneWidthDp;

    /// <summary>Pixels of a standard 50 dp banner strip.</summary>
    public static float BannerHeightPixels(World world) => BannerHeightPixels((float)world.ScreenWidth);

    public static float BannerHeightPixels(float screenWidthPixels) => Dpi(screenWidthPixels) / 3.2026143f;
}
