/*
 * Runs the ads manager in a simulated world and checks its start-up, the stored ads flag, show
 * requests and re-initialisation. AdsWorld supplies the manager, the SDK, the log and the clock,
 * and time moves only when a test steps it through Step, RunUntil or Settle. Many checks compare
 * log lines word for word, odd spellings included, so rewording a message in the manager breaks
 * tests here.
 */
using AdNetworks;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class AdNetworksManagerTests
{
    [Fact]
    public void The_start_hands_over_consent_a_frame_later_starts_the_sdk_three_frames_later_and_the_units_0_1_s_after_it_is_ready()
    {
        using var ads = new AdsWorld();
        var manager = ads.Manager;
        Assert.Equal(["#ADS: Awake Adnetworks", "### ADS: INIT", "### ADS: INIT   house-banner-play  True"],
            ads.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("#ADS: Awake", StringComparison.Ordinal) || m.StartsWith("### ADS: INIT", StringComparison.Ordinal)));
        // Building the world has already run Awake and the first INIT, but consent stays unset
        // until a frame has passed.
        Assert.Null(ads.Sdk.HasUserConsent);

        ads.Step();
        Assert.True(ads.Sdk.HasUserConsent);
        Assert.False(ads.Log.Contains("### ADS: INIT 1"));
        // With the step above this makes three frames, and only then do the two SDK start messages
        // appear.
        ads.Step(2);
        Assert.True(ads.Log.Contains("### ADS: INIT 1"));
        Assert.True(ads.Log.Contains("### ADS: INIT 2"));

        // The result of RunUntil is asserted as well, so a state that is never reached fails here
        // and not in a later, less telling check.
        Assert.True(ads.RunUntil(() => ads.Sdk.IsInitialized));
        var readyAt = ads.World.Time.RealTime;
        Assert.True(ads.RunUntil(() => manager.IsInitialized));
        // The wait is 0.1 s, with room for two frames at 60 per second because states are only
        // seen at frame ends: at most about 0.133 s.
        Assert.InRange(ads.World.Time.RealTime - readyAt, 0.1, 0.1 + 2.0 / 60.0);
        Assert.Contains(ads.Log.Entries, e => e.Message.EndsWith(" Init AdUnits!", StringComparison.Ordinal));
        Assert.True(ads.Log.Contains("### ADS: AdUnits Inited!"));
        // Being initialised does not mean that ads are ready. The first load has only begun at
        // this point and completes during Settle.
        Assert.Equal(LoadStatus.loading, manager.interstitial!.storedStatus);

        ads.Settle();
        Assert.True(manager.IsInterstitialLoaded());
        Assert.True(manager.RewardedVideoLoaded());
        Assert.Equal(LoadStatus.loaded, manager.banner!.storedStatus);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_ads_flag_but_1_stops_interstitials_and_banners_never_rewarded_videos(int stored)
    {
        // The flag is stored before the world is built, so the manager finds it from its very
        // start. The values 0, 2 and -1 show that nothing but 1 counts as enabled.
        using var ads = new AdsWorld(AdsWorld.NoIntervals,
            beforeBuild: h => h.Services.Preferences.SetInt(AdNetworksManager.DefaultAdsEnabledPrefKey, stored));
        ads.Settle();
        var manager = ads.Manager;
        Assert.False(manager.AdsEnabled);
        var closed = false;

        manager.ShowInterstitial(() => closed = true);
        manager.ShowBanner();
        bool? rewarded = null;
        manager.ShowRewardedVideo(r => rewarded = r);

        Assert.True(ads.Log.Contains("### NoAds"));
        Assert.True(ads.Log.Contains(LogLevel.Warning, "#ADS: Calling banner but ads are not enabled"));
        // A refused interstitial does not call its close callback, so callers cannot rely on it to
        // continue the game.
        Assert.False(closed);
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is not null));
        Assert.Equal(HouseAdKind.Rewarded, ads.Sdk.ShowingView!.Kind);
        // The rewarded video is on screen but not finished, so its result callback has not run
        // yet.
        Assert.Null(rewarded);
    }

    [Fact]
    public void Missing_ads_flag_counts_as_enabled_and_disabling_stores_0_and_hides_the_banner()
    {
        using var ads = new AdsWorld();
        ads.Settle();
        var manager = ads.Manager;
        Assert.True(manager.AdsEnabled);
        manager.ShowBanner();
        Assert.True(manager.IsBannerShowing());

        manager.DisableAds();

        // The fallback passed to GetInt is the opposite of the expected value, here and below, so
        // a missing key would fail the check instead of passing as the stored flag.
        Assert.Equal(0, ads.Host.Services.Preferences.GetInt(AdNetworksManager.DefaultAdsEnabledPrefKey, 1));
        Assert.False(manager.IsBannerShowing());
        manager.AdsEnabled = true;
        Assert.Equal(1, ads.Host.Services.Preferences.GetInt(AdNetworksManager.DefaultAdsEnabledPrefKey, 0));
    }

    [Fact]
    public void Show_requests_before_initialisation_drop_full_screen_ads_but_every_banner_request_waits_and_runs_once_ready()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        var manager = ads.Manager;
        var closed = false;
        bool? rewarded = null;
        manager.ShowInterstitial(() => closed = true);
        manager.ShowRewardedVideo(r => rewarded = r);
        manager.ShowBanner("", "early");
        manager.ShowBanner("", "early");
        Assert.True(ads.Log.Contains("### ADS: Not init"));
        // Each early request is queued separately, even with the same placement, so two calls
        // leave two waiting lines.
        Assert.Equal(2, ads.Lines("#ADS: Waiting for init").Count);

        ads.Settle();

        // Both run again at once, while the banner is still loading: neither shows it then, but it shows once loaded.
        Assert.Equal(2, ads.Lines("#ADS: Show Banner after waitInit ").Count);
        Assert.Equal(2, ads.Lines("### ADS banner : not showed!").Count);
        Assert.True(manager.IsBannerShowing());
        Assert.True(AdsKit.ShowsBanner(ads.World));
        // The placement given before initialisation survives the wait and ends up on the banner.
        Assert.Equal("early", manager.banner!.placement);
        manager.ShowBanner();
        Assert.True(manager.IsBannerShowing());
        // Full-screen requests made too early are dropped for good: once everything is ready,
        // nothing shows and neither callback has run.
        Assert.False(closed);
        Assert.Null(rewarded);
        Assert.Null(ads.Sdk.ShowingView);
    }

    [Fact]
    public void An_interstitial_asked_for_while_a_rewarded_video_shows_is_refused()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        ads.Manager.ShowRewardedVideo(_ => { });
        Assert.True(ads.RunUntil(() => ads.Manager.IsShowingRewardedVideo()));

        ads.Manager.ShowInterstitial();

        Assert.True(ads.Log.Contains("### ADS: Not show interstitial! (Rewarded is showing now!)"));
        // The refusal must not use up the loaded interstitial, which stays available for the next
        // request.
        Assert.Equal(LoadStatus.loaded, ads.Manager.interstitial!.storedStatus);
    }

    [Theory]
    [InlineData("")]
    [InlineData("undo")]
    [InlineData("no such unit")]
    public void Both_rewarded_readiness_questions_give_the_same_answer(string name)
    {
        using var ads = new AdsWorld();
        var manager = ads.Manager;
        // Comparing in each of 200 frames covers the time before initialisation, the loading and
        // the loaded state, where the two answers could drift apart.
        for (var frame = 0; frame < 200; frame++)
        {
            Assert.Equal(manager.RewardedVideoLoaded(name), manager.IsRewardedVideoReady(name));
            ads.Step();
        }

        // Without this the loop could pass on false answers alone. It also shows that an unknown
        // unit name still ends up as ready.
        Assert.True(manager.RewardedVideoLoaded(name));
    }

    [Fact]
    public void A_second_initialisation_disposes_the_units_in_use_keeps_the_manager_initialised_and_starts_the_new_ones()
    {
        using var ads = new AdsWorld();
        ads.Settle();
        var manager = ads.Manager;
        // The old units are held here because Initialize replaces adUnitsCurrent, and their
        // release is checked afterwards.
        var old = manager.adUnitsCurrent!;
        var replacement = AdsBuilder.CreateSettings(ads.Data);

        manager.Initialize(replacement, false);

        // Checked before any frame runs: the manager must not fall back to uninitialised while the
        // new units start.
        Assert.True(manager.IsInitialized);
        Assert.Same(replacement, manager.adUnitsCurrent);
        Assert.True(ads.Log.Contains("#ADS: Reset"));
        Assert.Null(old.interstitialUnits.adUnit.c?.caller);
        Assert.True(ads.Log.Contains("### ADS: INIT   house-banner-play  False"));
        ads.Settle();
        // The new consent value reaches the SDK during the frames that Settle runs, replacing the
        // true from the first start.
        Assert.False(ads.Sdk.HasUserConsent);
        Assert.True(manager.IsInterstitialLoaded());
        Assert.False(manager.consent);
    }

    [Fact]
    public void The_pause_event_is_raised_before_a_full_screen_ad_shows()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var raised = 0;
        ads.Manager.onPauseForAds += () => raised++;

        ads.Manager.ShowRewardedVideo(_ => { });
        // The run stops once a view is showing, so by then the pause handler must have been
        // called, and exactly once.
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is not null));

        Assert.Equal(1, raised);
        Assert.True(ads.Log.Contains("#ADS: Triggered paause for ads OK"));
    }
}
