/*
 * Checks when the splash gives way to the game, by stepping a headless world in frames of 0.1 s
 * and looking at the active scene and the static instances in between. Launch writes the match
 * count, installs the game and loads the splash scene, in that order; each test then moves time on
 * with Step, so ten frames are one second. Clock jumps are made separately, through host.Clock.
 * Launch sets the match threshold to 3, so 0 or 3 stored matches skip the wait for an interstitial
 * and 4 brings it in.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;

namespace ChromaMerge.Game.Tests.GameFlow;

/// <summary>The app's launch through the splash scene, on the headless world's fixed frames and manual wall clock.</summary>
public sealed class SplashScreenTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// Copies the shipped data with only the splash, the match threshold and the house ads' fill
    /// rate replaced. The caller owns the returned world and disposes of it.
    /// </summary>
    private static HeadlessWorld Launch(float minLoad, bool destroyOnSceneLoaded, int persistentMatches = 0, float timeout = 4f, float fillRate = 1f)
    {
        var host = new HeadlessWorld(frameTime: Frame);
        var shipped = HeadlessGame.ShippedData;
        var data = shipped with
        {
            Splash = new(minLoad, timeout, destroyOnSceneLoaded),
            GameFlow = new(3),
            Ads = shipped.Ads with { HouseAds = shipped.Ads.HouseAds with { FillRate = fillRate } },
        };
        // Stored before the scene loads, so the launch finds the count from its first frame.
        host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, persistentMatches);
        ChromaMergeGame.Install(host.World, data);
        host.World.Scenes.LoadNow(SplashScene.Name);
        return host;
    }

    /// <summary>
    /// Readable only while the splash is up, as a null instance makes it throw.
    /// </summary>
    private static float Bar => SplashScreen.instance!.loadingBar!.FillAmount;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Kept_over_the_game_scene_the_splash_goes_at_its_minimum_time_when_no_interstitial_comes_first(int persistentMatches)
    {
        using var host = Launch(minLoad: 2f, destroyOnSceneLoaded: false, persistentMatches);

        host.Step(3);
        Assert.Equal(GameScene.Name, host.World.Scenes.ActiveScene);
        Assert.True(MainMenuGUI.instance.Exists(), "the game scene is switched on under the splash");
        Assert.True(SplashScreen.instance.Exists());
        Assert.Equal(1f, Bar);

        host.Step(14);
        Assert.True(SplashScreen.instance.Exists(), "1.7 s after loading began");

        // 3 + 14 + 6 frames make 2.3 s, just past the 2 s minimum.
        host.Step(6);
        Assert.False(SplashScreen.instance.Exists());
        Assert.True(host.Log.Contains(SplashScreen.ClosedLine));
        Assert.Equal(VeltraGameManager.GameState.menu, VeltraGameManager.instance!.gameState);
    }

    [Fact]
    public void Ending_with_the_switch_the_splash_holds_the_game_scene_back_until_its_minimum_time_with_its_bar_at_nine_tenths()
    {
        using var host = Launch(minLoad: 2f, destroyOnSceneLoaded: true);

        // At 1.7 s the switch is still held, so the menu of the game scene must not exist yet.
        host.Step(17);
        Assert.Equal(SplashScene.Name, host.World.Scenes.ActiveScene);
        Assert.False(MainMenuGUI.instance.Exists());
        Assert.Equal(0.9f, Bar);

        host.Step(6);
        Assert.False(SplashScreen.instance.Exists());
        Assert.Equal(GameScene.Name, host.World.Scenes.ActiveScene);
        Assert.True(MainMenuGUI.instance.Exists());
    }

    [Fact]
    public void A_wall_clock_set_back_during_loading_still_counts_as_time_passed()
    {
        using var host = Launch(minLoad: 2f, destroyOnSceneLoaded: false);
        host.Step(3);

        // By the end 2.3 s have run, but a plain clock difference would give 2.3 - 5 = -2.7 s,
        // which never reaches the minimum of 2 s.
        host.Clock.UtcNow -= TimeSpan.FromSeconds(5);
        host.Step(20);

        Assert.False(SplashScreen.instance.Exists());
    }

    [Fact]
    public void A_saved_game_resumes_only_once_the_splash_has_gone()
    {
        using var host = new HeadlessWorld(frameTime: Frame);
        // The resume flag has to be in the store before the load, which is why this test builds
        // its world without Launch.
        host.Services.Preferences.SetInt(VeltraGameManager.HasToResumeGameStateKey, 1);
        ChromaMergeGame.Install(host.World, HeadlessGame.ShippedData with { Splash = new(1f, 4f, false) });
        host.World.Scenes.LoadNow(SplashScene.Name);

        host.Step(5);
        Assert.True(SplashScreen.instance.Exists());
        Assert.NotEqual(VeltraGameManager.GameState.game, VeltraGameManager.instance!.gameState);

        host.Step(8);
        Assert.False(SplashScreen.instance.Exists());
        Assert.True(host.Log.Contains(VeltraGameManager.StartFailedLine), "no save file: the resume is abandoned as for a damaged one");
    }

    [Fact]
    public void Past_the_match_threshold_the_splash_waits_for_the_first_interstitial_to_load_or_for_its_timeout()
    {
        using var host = Launch(minLoad: 0.5f, destroyOnSceneLoaded: false, persistentMatches: 4, timeout: 3f);
        host.Step(3);
        var frames = 0;
        (bool Loaded, double Waited) last = default;
        // The state is read before each step, so after the loop it describes the frame just before
        // the splash went. The bound of 100 frames, or 10 s, ends the loop if it never goes.
        while (SplashScreen.instance.Exists() && frames++ < 100)
        {
            var ads = AdNetworksManager.instance;
            last = (ads?.interstitial?.IsLoaded() ?? false, SplashScreen.instance!.elapsedSecondsSinceLoadingCompleted);
            Assert.True(VeltraGameManager.instance!.HasToDeactivateSplashScreen() == (last.Loaded || last.Waited > 3.0));
            host.Step();
        }

        Assert.False(SplashScreen.instance.Exists());
        // The last reading can be one 0.1 s frame short of the 3 s timeout, hence 2.9.
        Assert.True(last.Loaded || last.Waited > 2.9, $"released with the interstitial {(last.Loaded ? "loaded" : "not loaded")} after {last.Waited} s");
    }

    // Waiting for an interstitial that never fills, the timeout must hold whatever the wall clock does meanwhile.
    [Theory]
    [InlineData(0)]
    [InlineData(-3600)]
    [InlineData(3600)]
    public void The_splash_timeout_is_kept_in_running_time_when_the_wall_clock_jumps(int jumpSeconds)
    {
        using var host = Launch(minLoad: 0.5f, destroyOnSceneLoaded: false, persistentMatches: 4, timeout: 3f, fillRate: 0f);
        host.Step(3);
        Assert.True(SplashScreen.instance.Exists());

        host.Clock.UtcNow += TimeSpan.FromSeconds(jumpSeconds);
        var frames = 0;
        // An hour's delay would run into this bound of 60 s and leave the splash standing.
        while (SplashScreen.instance.Exists() && frames < 600)
        {
            host.Step();
            frames++;
        }

        // With a fill rate of 0 the interstitial cannot have released the splash, so the frames
        // counted measure the timeout alone.
        Assert.False(AdNetworksManager.instance?.interstitial?.IsLoaded() ?? false);
        // About three seconds of frames after loading completed, neither at once nor an hour later.
        Assert.InRange(frames, 28, 34);
    }
}
