/*
 * Follows the banner through a running game: consent answers, a resumed launch, the interactive
 * lesson, the menu, and screens that dim the board. Most tests start from Settled, click Play and
 * wait for AdsKit.ShowsBanner, so that a later absence proves the banner was taken away and not
 * merely late. That check asks the SDK for its slot state and the scene for an active strip, and
 * does not rely on the manager's own view of things. Waits are counted in frames, 60 to the
 * second.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.ConsentAnalytics;
using ChromaMerge.Game.Tests.Saving;
using ChromaMerge.Game.Tests.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests.Ads;

/// <summary>Whether the SDK's banner is on screen where play is, and nowhere else, whatever came before.</summary>
public sealed class BannerLifeTests
{
    private static SceneData OpenRules => HeadlessGame.ShippedData with { Ads = AdsWorld.NoIntervals(HeadlessGame.ShippedData.Ads) };

    /// <summary>
    /// Gives a game standing at the menu with its ads loaded; the caller owns it and must dispose
    /// it.
    /// </summary>
    private static HeadlessGame Settled()
    {
        var game = new HeadlessGame(OpenRules, playAtLaunch: false);
        AdsKit.Settle(game);
        return game;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_second_consent_answer_leaves_the_banner_working_in_the_next_game(bool firstAds, bool secondAds)
    {
        using var game = new HeadlessGame(OpenRules, playAtLaunch: false);
        // The answer comes before Settle, which would otherwise accept everything itself while no
        // ads answer is set.
        ConsentKit.Answer(game, ads: firstAds, analytics: true);
        AdsKit.Settle(game);

        ConsentKit.Answer(game, ads: secondAds, analytics: false);
        // Three seconds at the menu give the ads time to restart before the game asks for a
        // banner.
        game.Step(180);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);

        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600), "the SDK shows no banner during play");
        Assert.True(AdsKit.Manager.IsBannerShowing());
        Assert.Equal(secondAds, AdsKit.Sdk(game.World).HasUserConsent);
        // The same answer again changes nothing, so the ads are not started over for it.
        Assert.Equal(firstAds == secondAds ? 1 : 2, game.Host.Log.Entries.Count(e => e.Message == "### ADS: INIT"));
    }

    [Fact]
    public void A_consent_answer_given_during_play_brings_the_banner_back_once_the_ads_have_restarted()
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600));

        ConsentKit.Answer(game, ads: false, analytics: true);

        // No frame is stepped between the answer and this check, so the banner must already be
        // gone when Answer returns.
        Assert.True(AdsKit.ShowsNoBanner(game.World));

        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600), "the banner did not come back");
        Assert.False(AdsKit.Sdk(game.World).HasUserConsent);
    }

    /// <summary>
    /// A launch that resumes a saved game at once, its answers stored as the app keeps them: the resumed game asks
    /// for the banner before the ads have started, and again while the banner is still loading.
    /// </summary>
    [Fact]
    public void Every_resumed_launch_shows_the_banner_within_5_s_of_its_load()
    {
        // Late launches are collected instead of failing at once, so a failure lists all the seeds
        // concerned.
        var late = new List<string>();
        for (var seed = 1; seed <= 20; seed++)
        {
            // Declared before the game, so it is disposed after it and the folder outlives the
            // game that reads from it.
            using var folder = new TempFolder();
            // This first game is disposed at the end of its block, before the second one opens the
            // same folder.
            using (var first = FolderGame.Launched(folder.Path))
            {
                SaveKit.PlaySomeGame(first.World);
                SaveKit.Manager.HasToResumeGameState = true;
                GameSerializer.SaveCurrentStateToFile();
            }

            // A fresh copy for each pass, as a lambda would otherwise capture the one loop
            // variable. The clock moves by 7.919 s for seed 1 and by 158.38 s for seed 20, which
            // varies the load latencies.
            var launchSeed = seed;
            using var game = new HeadlessGame(OpenRules, playAtLaunch: false, dataFolder: folder.Path, beforeLoad: host =>
            {
                // The house ads draw their latencies from the clock.
                host.Services.ManualClock!.UtcNow += TimeSpan.FromMilliseconds(launchSeed * 7919);
                // Stored before the scene loads, so the launch finds its answers and the test
                // needs no AdsKit.Settle, which would hide the early banner request.
                new ConsentStore(host.Services.Data, host.Log).Save(ConsentAnswers.All);
                ConsentDialog.Install(host.World);
            });
            // The existence of a view marks the end of the load, and the five seconds are counted
            // from here.
            Assert.True(game.Host.RunUntil(() => AdsKit.Sdk(game.World).BannerView(AdsKit.PlayBannerId) is not null, 1200),
                $"launch {seed}: the banner never loaded");
            // Nobody has clicked Play, so being in play proves that the saved game was resumed.
            Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
            // 300 frames are the five seconds allowed.
            if (!game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 300))
                late.Add($"launch {seed}");
        }

        Assert.Empty(late);
    }

    [Fact]
    public void The_banner_stays_away_for_the_whole_interactive_lesson_and_comes_with_the_game_after_it()
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600));

        TutorialManager.instance!.ShowInteractiveTutorial();
        // Ends with the lesson or after 300 frames, whichever comes first, and checks after each
        // step so that a banner flashing up for a single frame is caught.
        for (var frame = 0; frame < 300 && TutorialManager.instance.isTutorialBeingShown; frame++)
        {
            game.Step();
            Assert.True(AdsKit.ShowsNoBanner(game.World), $"the banner shows in frame {frame} of the lesson");
        }

        TutorialManager.instance.EndTutorial();
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600));
    }

    [Fact]
    public void Pause_then_menu_takes_the_banner_away_from_the_menu_and_settings()
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600));

        ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.PauseButtonName);
        ScreensKit.Click(game, ScreensKit.Gui.pauseGUI!.Object, ScreensBuilder.HomeButtonName);
        // Two seconds on the menu would reveal a banner that comes back late.
        game.Step(120);
        Assert.True(ScreensKit.Menu.ActiveInHierarchy);
        Assert.True(AdsKit.ShowsNoBanner(game.World), "the banner shows on the main menu");

        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.SettingsButtonName);
        game.Step(30);
        Assert.True(AdsKit.ShowsNoBanner(game.World), "the banner shows in Settings");
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("continue offer")]
    public void A_screen_that_dims_the_board_dims_the_banner_too(string screen)
    {
        using var game = Settled();
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);
        Assert.True(game.Host.RunUntil(() => AdsKit.ShowsBanner(game.World), 600));

        SceneObject over;
        if (screen == "pause")
        {
            ScreensKit.Click(game, ScreensKit.Hud, ScreensBuilder.PauseButtonName);
            over = ScreensKit.Gui.pauseGUI!.Object;
        }
        else
        {
            game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
            // The offer's object exists before it is shown, so it can be fetched now and waited
            // for.
            over = ScreensKit.Gui.oneMoreChanceGUI!.Object;
            Assert.True(game.Host.RunUntil(() => over.ActiveInHierarchy, 400));
        }

        game.Step();
        Assert.True(AdsKit.ShowsBanner(game.World));

        var list = new UiDrawList();
        list.Collect(game.World);
        var canvases = list.Canvases.ToList();
        var banner = AdsKit.Sdk(game.World).BannerView(AdsKit.PlayBannerId)!.GetComponent<Canvas>()!;
        var dim = over.GetComponent<Canvas>()!;
        Assert.True(canvases.IndexOf(banner) >= 0, "the banner is not drawn");
        // Canvases are compared by their place in the draw order: backing strip, then banner, then
        // the dimming screen. IndexOf gives -1 for a canvas that is not drawn, which would pass as
        // lying underneath, so the banner's presence is asserted first and the backing strip's
        // canvas is checked to be active.
        Assert.True(canvases.IndexOf(banner) < canvases.IndexOf(dim), $"the banner is drawn over the {screen}'s dimming");
        var overlay = AdsKit.Manager.bannerOverlayObject!.GetComponentInChildren<Canvas>();
        Assert.True(overlay is { IsActiveAndEnabled: true }, "the banner's backing strip is not drawn");
        Assert.True(canvases.IndexOf(overlay) < canvases.IndexOf(banner), "the backing strip is drawn over the banner");
    }
}
