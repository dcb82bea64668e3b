/*
 * Runs the full game scene and checks when it asks for interstitials, when the banner comes and
 * goes, and how an open ad holds back time, presses and keys. Settled loads the scene and readies
 * the ads, a click on Play starts a game, and GameOver leads to the card and then to the ad break.
 * Requests are counted from the log, whereas ads on screen are read from the SDK's ShowingView. An
 * open ad stops game time, so delays that span it are measured in frames or in real time.
 */
using System.Numerics;
using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Ads;

/// <summary>The ads in the real game scene: where the game asks for them and what a player meets.</summary>
public sealed class GameAdsTests
{
    private static SceneData OpenRules => HeadlessGame.ShippedData with { Ads = AdsWorld.NoIntervals(HeadlessGame.ShippedData.Ads) };

    /// <summary>
    /// The screen size and the stored count of played games are set in beforeLoad, so the scene
    /// already finds them when it loads. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Settled(SceneData? data = null, int persistentMatches = 0, int width = 540, int height = 960)
    {
        var game = new HeadlessGame(data ?? OpenRules, playAtLaunch: false, beforeLoad: host =>
        {
            host.World.ScreenWidth = width;
            host.World.ScreenHeight = height;
            host.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, persistentMatches);
        });
        AdsKit.Settle(game);
        return game;
    }

    /// <summary>
    /// Counts requests and not ads on screen. The total covers the whole launch, so tests that
    /// start a game first compare it with a count taken earlier.
    /// </summary>
    private static int InterstitialRequests(HeadlessGame game) =>
        game.Host.Log.Entries.Count(e => e.Message == "### ADS: Inter");

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void Only_the_first_game_of_a_launch_on_a_device_past_the_threshold_opens_with_an_interstitial(int playedBefore, int expected)
    {
        using var game = Settled(persistentMatches: playedBefore);

        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        // Three games played before give no request and four give one, which puts the threshold
        // between them.
        Assert.Equal(expected, InterstitialRequests(game));
        AdsKit.CloseAnyAd(game);
        // Cleared so that StartGame begins a new game and does not resume the one in progress.
        game.Manager.HasToResumeGameState = false;
        game.Manager.StartGame();

        // The total is unchanged, so the second game of the launch has asked for nothing, even
        // past the threshold.
        Assert.Equal(expected, InterstitialRequests(game));
        Assert.Equal(expected == 1, game.Host.Log.Contains(VeltraGameManager.FirstGameInterstitialClosedLine));
    }

    [Fact]
    public void The_banner_shows_with_its_overlay_during_play_and_goes_for_the_game_over_card_and_the_menu()
    {
        using var game = Settled();
        var manager = AdNetworksManager.existing!;
        Assert.False(manager.IsBannerShowing());

        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(manager.IsBannerShowing());
        Assert.True(manager._showBannerOverlayNow);
        // The overlay is switched on at once, but its strip is built a few frames later.
        game.Step(5);
        Assert.True(manager.bannerOverlayObject!.GetComponent<BannerOverlay>()!.strip is not null);

        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(2);
        Assert.False(manager.IsBannerShowing());
        Assert.False(manager._showBannerOverlayNow);

        // An ad break may follow the game over, so it is cleared away before the menu is opened;
        // without an ad this returns quietly.
        AdsKit.CloseAnyAd(game);
        ChromaMerge.Game.Screens.GUIManager.ShowMainMenuGUI();
        Assert.False(manager.IsBannerShowing());
    }

    [Fact]
    public void Game_over_brings_the_interstitial_game_time_stands_still_under_it_and_no_press_reaches_the_board()
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        game.Step(60);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        Assert.True(game.Host.RunUntil(() => AdsKit.Sdk(game.World).ShowingView is not null, 600));
        var view = AdsKit.Sdk(game.World).ShowingView!;
        Assert.True(ScreensKit.GameOver.ActiveSelf);
        // Taken while the ad is up, as the value that game time must still have after the press
        // and the 30 frames that follow.
        var gameTime = game.World.Time.Time;
        Assert.Equal(0f, game.Host.TimeScale);

        // A press where an offered shape waits lands on the ad, not on the shape.
        var shape = TetrimoSpawner.instance!.spawnedTetrimos.First(t => t.Exists())!;
        var camera = ChromaMerge.Engine.Rendering.Camera.Main(game.World)!;
        // The shape lives in world units and the pointer in screen pixels, so its position goes
        // through the camera first.
        var at = camera.WorldToScreen(shape.Transform.Position);
        game.Host.Press(at);
        game.Step();
        Assert.True(game.World.Pointer.PressStartedOverUi);
        Assert.False(InputHandler.instance!.isDragging);
        game.Host.Release(at);
        game.Step(30);
        Assert.Equal(gameTime, game.World.Time.Time);

        // The ad's own countdown has to go on while the time scale is 0, or its close button would
        // never come.
        Assert.True(game.Host.RunUntil(() => view.CanClose, 600));
        ScreensKit.Click(game, view.CloseButton!);
        game.Step(2);

        Assert.Null(AdsKit.Sdk(game.World).ShowingView);
        Assert.Equal(1f, game.Host.TimeScale);
        Assert.True(game.World.Time.Time > gameTime);
        Assert.True(game.Host.Log.Contains(VeltraGameManager.GameOverInterstitialClosedLine));
        Assert.True(ScreensKit.GameOver.ActiveSelf);
    }

    // The score on the card is read before the ad break; a player who leaves the card sooner meets only the break
    // the button asks for.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_card_stands_two_seconds_before_the_interstitial_is_asked_for(bool leaveAfterOneSecond)
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        game.Step(60);
        var before = InterstitialRequests(game);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        Assert.True(game.Host.RunUntil(() => ScreensKit.GameOver.ActiveSelf, 10));
        // Real time is used for the measurement because it does not depend on the game's time
        // scale.
        var shownAt = game.World.Time.RealTime;

        // Stops at a request or after one second, whichever is first; the assertion after it then
        // tells an early request from a quiet second.
        Assert.True(game.Host.RunUntil(() => InterstitialRequests(game) > before || game.World.Time.RealTime - shownAt >= 1.0, 600));
        Assert.Equal(before, InterstitialRequests(game));
        if (leaveAfterOneSecond)
        {
            ScreensKit.Click(game, ScreensKit.GameOver, ScreensBuilder.HomeButtonName);
            game.Step(2);
            // Three seconds more reach about four seconds after the card appeared, well past its
            // two-second delay. If leaving the card did not cancel its own break, the count would
            // be before + 2.
            game.Step(3 * 60);
            Assert.Equal(before + 1, InterstitialRequests(game));
            return;
        }

        Assert.True(game.Host.RunUntil(() => InterstitialRequests(game) > before, 600));
        // The upper margin of 0.05 s is three frames at 60 frames per second.
        Assert.InRange(game.World.Time.RealTime - shownAt, VeltraGameManager.CardSecondsBeforeAdBreak, VeltraGameManager.CardSecondsBeforeAdBreak + 0.05);
        Assert.True(ScreensKit.GameOver.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_an_ad_only_once_it_may_close_and_no_key_reaches_the_screens_under_it()
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        Assert.True(game.Host.RunUntil(() => AdsKit.Sdk(game.World).ShowingView is not null, 600));
        var view = AdsKit.Sdk(game.World).ShowingView!;
        // Both keys are pressed while the ad may not yet be closed, so neither may close it or act
        // on the card beneath.
        game.Host.PressKey(ChromaMerge.Engine.Input.Key.Enter);
        game.Host.PressKey(ChromaMerge.Engine.Input.Key.Escape);
        game.Step(2);
        Assert.True(view.Exists());
        Assert.True(ScreensKit.GameOver.ActiveSelf);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);

        Assert.True(game.Host.RunUntil(() => view.CanClose, 600));
        game.Host.PressKey(ChromaMerge.Engine.Input.Key.Escape);
        game.Step(2);
        Assert.False(view.Exists());
        // The Escape that closed the ad must not also be taken by the game, which would leave the
        // game-over state.
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(1080, 1920)]
    public void The_banner_covers_neither_the_offered_shapes_nor_the_board(int width, int height)
    {
        using var game = Settled(width: width, height: height);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => TetrimoSpawner.instance!.spawnedTetrimos.All(t => t.Exists()), 120));
        // One more second lets the new shapes come to rest before their edges are measured.
        game.Step(60);
        var banner = AdsKit.Sdk(game.World).BannerView("house-banner-play")!;
        Assert.True(banner.Object.ActiveSelf);
        var strip = banner.Strip!.ScreenRect;
        var overlay = AdNetworksManager.existing!.bannerOverlayObject!.GetComponent<BannerOverlay>()!.strip!.ScreenRect;
        // The backing strip must end level with the banner's top, and the banner must sit on the
        // bottom edge of the screen, each within half a pixel. Screen Y grows upwards here, so
        // YMax is the top.
        Assert.Equal(strip.YMax, overlay.YMax, 0.5f);
        Assert.Equal(0f, strip.Y, 0.5f);

        var camera = ChromaMerge.Engine.Rendering.Camera.Main(game.World)!;
        // Starts at the largest float, so the first edge measured replaces it and later ones can
        // only lower it.
        var lowest = float.MaxValue;
        foreach (var point in game.World.Find(GameScene.SpawnerName)!.Transform.Children)
        {
            var plate = game.Data.Spawner.PlateSize;
            // A position is the plate's centre, so half its height is taken off to reach the lower
            // edge: a plate 3 units high reaches 1.5 below its point.
            lowest = Math.Min(lowest, camera.WorldToScreen(point.Position - new Vector3(0f, plate.Y / 2f, 0f)).Y);
        }

        foreach (var shape in TetrimoSpawner.instance!.spawnedTetrimos)
        {
            // Each block is measured by itself, 0.5 below its centre, because the lowest block
            // depends on the shape that was drawn.
            foreach (var block in shape!.Object.GetComponentsInChildren<TetrimoPiece>())
                lowest = Math.Min(lowest, camera.WorldToScreen(block.Transform.Position - new Vector3(0f, 0.5f, 0f)).Y);
        }

        Assert.True(lowest > strip.YMax, $"the banner's top at {strip.YMax} px reaches the shapes' lowest edge at {lowest} px");
    }
}
