/*
 * Builds the splash screen, which unlike the game's other canvases is left active, so it shows as
 * soon as it is built. The SplashScreen component is added last because it takes the finished
 * loading bar, along with the timings from the splash section and the load operation naming the
 * next scene. The screen scaler is created here too, since this scene does not go through Build.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string SplashScreenName = "SplashScreen";
    public const string LoadingBarName = "LoadingBar";
    /// <summary>
    /// Above the other screens' orders, the highest of which is the help's 40.
    /// </summary>
    public const int SplashSortingOrder = 100;

    /// <summary>The opening screen: the logo and title over the menu's backdrop, and the loading bar; it takes every press.</summary>
    public static SplashScreen BuildSplash(World world, SplashSection splash, string sceneToLoad)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(splash);
        var root = Canvas(world, SplashScreenName, SplashSortingOrder);
        Solid(Fill(root, "Backdrop"), UiPalette.MenuBackdrop);
        BuildLogo(root, new Vector2(0f, 250f));
        Label(root, "Title", GameTitle, 58, UiPalette.Text, new Vector2(0f, 112f), new Vector2(520f, 76f), bold: true, shadow: true);

        var track = Element(root, "LoadingTrack", new Vector2(0f, -200f), new Vector2(320f, 18f));
        Sliced(track, UiSprites.Panel, UiPalette.CardInset, borderScale: 4f, blocksPointer: false);
        // Filled from the left and starting empty: a fill amount of 0.5 would show the left 154 of
        // its 308 units. The bar is 12 units shorter than the track, so 6 show at each end.
        var bar = Element(track, LoadingBarName, Vector2.Zero, new Vector2(308f, 8f)).AddComponent<Image>(i =>
        {
            i.Color = UiPalette.Accent;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        Label(root, "Loading", "Loading\u2026", 20, UiPalette.SoftText, new Vector2(0f, -236f), new Vector2(300f, 28f));

        AddScreenScaler(world);
        return root.AddComponent<SplashScreen>(s =>
        {
            s.loadingBar = bar;
            s.splashScreenTimeout = splash.SplashScreenTimeout;
            s.destroyOnSceneLoaded = splash.DestroyOnSceneLoaded;
            // The scene name is passed on as given; the minimum duration comes from the splash
            // section.
            s.splashScreenLoadOperation = new SplashScreenLoadOperation
            {
                sceneToLoadName = sceneToLoad,
                minLoadDuration = splash.MinLoadDuration,
            };
        });
    }
}
