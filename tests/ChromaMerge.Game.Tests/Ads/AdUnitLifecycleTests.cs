/*
 * Follows single ad units through loading, showing, closing, failing and retrying, and checks how
 * units are found by name. The tests bring a unit to a chosen status by stepping an AdsWorld, call
 * the unit or the manager, and then compare statuses, counters and exact log lines. Those that
 * need a show request decided within the call first remove the spinner popup, which would
 * otherwise delay it. Where loads are made to fail, the tests wait for a particular status or log
 * line, since AdsWorld.Settle throws unless the units load.
 */
using AdNetworks;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class AdUnitLifecycleTests
{
    /// <summary>
    /// Banner and rewarded units log under their own type name, so searching with this prefix keeps
    /// their lines out of the counts.
    /// </summary>
    private const string Inter = "### ADS interstitial : ";

    /// <summary>
    /// Opens the interval rules first and then replaces only the fill rate. With 0 each load fails,
    /// which the retry tests rely on.
    /// </summary>
    private static AdsSection Filling(AdsSection ads, float fillRate) =>
        AdsWorld.NoIntervals(ads) with { HouseAds = ads.HouseAds with { FillRate = fillRate } };

    /// <summary>Without the spinner a show request goes straight to the unit's own decision.</summary>
    private static void RemoveSpinner(AdsWorld ads)
    {
        ads.World.Destroy(LoadingScreenPopup.instance!.Object);
        // Stops the test here if the popup is still registered, since later assertions expect the
        // show to be decided within the call.
        Assert.Null(LoadingScreenPopup.instance);
    }

    [Fact]
    public void A_unit_loads_shows_counts_closes_and_reloads_with_the_log_lines_of_each_step()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        RemoveSpinner(ads);
        var unit = ads.Manager.interstitial!;
        var statuses = new List<LoadStatus>();
        // Subscribed after settling, so the list starts at showing, while the log compared below
        // also holds the first loading and loaded.
        unit.onStatusChanged += statuses.Add;

        unit.Show();
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is not null));
        // The view offers its close button only after the configured delay; the extra 0.1 s keeps
        // the test off the exact boundary.
        ads.StepSeconds(ads.Data.HouseAds.InterstitialCloseAfterSeconds + 0.1f);
        ads.Sdk.ShowingView!.Close();
        Assert.True(ads.RunUntil(() => unit.storedStatus == LoadStatus.loaded));

        Assert.Equal([LoadStatus.showing, LoadStatus.none, LoadStatus.loading, LoadStatus.loaded], statuses);
        var lines = ads.Lines(Inter);
        string[] expected =
        [
            Inter + "AdUnit Initialized", Inter + "Status changed: loading", Inter + "Loaded loading", Inter + "Status changed: loaded",
            Inter + "Status OK - Showing", Inter + "Show++   1", Inter + "Status changed: showing", Inter + "Show interstitial",
            Inter + "_Closed! (add cooldown)", Inter + "Closed showing", Inter + "Status changed: none", Inter + "Status changed: loading",
            Inter + "Loaded loading", Inter + "Status changed: loaded",
        ];
        // The filter drops unlisted lines but keeps order and repeats, so the second loading and
        // loaded pair must really occur after the close.
        Assert.Equal(expected, lines.Where(l => expected.Contains(l)));
        // Not in the expected list, so the filter removes it; it is checked alone, without fixing
        // its position.
        Assert.Contains(Inter + "show++  1", lines);
        Assert.Equal(1, unit.counterShow);
        Assert.Equal(1, ads.Host.Services.Preferences.GetInt("c_interstitial__show"));
    }

    [Fact]
    public void Setting_the_status_it_already_has_raises_nothing_and_logs_nothing()
    {
        using var ads = new AdsWorld();
        ads.Settle();
        var unit = ads.Manager.rewardedVideo!;
        var raised = 0;
        unit.onStatusChanged += _ => raised++;
        var before = ads.Lines("Status changed: loaded").Count;

        // The unit is already loaded, so this sets the same status again and must stop before the
        // event and the log line.
        unit.OnLoaded();

        Assert.Equal(0, raised);
        Assert.Equal(before, ads.Lines("Status changed: loaded").Count);
        Assert.Equal(0, unit.counterShow);
    }

    [Fact]
    public void A_total_reset_while_showing_leaves_the_show_total_at_1_and_a_run_reset_the_run_counters()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        RemoveSpinner(ads);
        var unit = ads.Manager.rewardedVideo!;
        unit.Show(_ => { }, false);
        Assert.Equal(LoadStatus.showing, unit.storedStatus);
        // An arbitrary non-zero total, so that the reset to 0 is visible below.
        unit.counterClickTotal = 7;

        unit.CountersReset(true);

        // The show under way stays counted: the click total drops from 7 to 0, but the show total
        // remains 1. The run reset below treats its own show counter the same way.
        Assert.Equal(1, unit.counterShowTotal);
        Assert.Equal(0, unit.counterClickTotal);
        Assert.Equal(0, unit.counterRewardTotal);
        Assert.Equal(1, unit.counterShow);
        unit.CountersReset(false);
        Assert.Equal(1, unit.counterShow);
        Assert.Equal(0, unit.counterClick);
    }

    [Fact]
    public void Failed_loads_retry_every_five_seconds_of_real_time_without_end()
    {
        using var ads = new AdsWorld(a => Filling(a, 0f));
        Assert.True(ads.RunUntil(() => ads.Lines(Inter + "Retry after 5s...").Count == 1));
        // Freezes scaled game time, so the second retry line can appear only if the delay is
        // measured in real time.
        ads.Host.TimeScale = 0f;

        // Covers the 5 s delay, the longest configured load and 1.1 s of slack, which is enough
        // for a second failure; a third would need another full delay.
        ads.StepSeconds(5f + 1.1f + ads.Data.HouseAds.LoadSecondsMax);

        Assert.Equal(2, ads.Lines(Inter + "Retry after 5s...").Count);
        Assert.Equal(LoadStatus.failed, ads.Manager.interstitial!.storedStatus);
        Assert.True(ads.Log.Contains(Inter + "Load failed loading"));
    }

    [Fact]
    public void A_load_that_fails_offline_waits_for_internet_and_loads_once_it_returns()
    {
        using var ads = new AdsWorld(online: false);
        Assert.True(ads.RunUntil(() => ads.Log.Contains(Inter + "NO INTERNET - waiting")));
        // Longer than two 5 s retry delays, so the unit is shown to stay failed for as long as the
        // connection is missing.
        ads.StepSeconds(12f);
        Assert.Equal(LoadStatus.failed, ads.Manager.interstitial!.storedStatus);

        ads.Reachability.IsInternetReachable = true;

        Assert.True(ads.RunUntil(() => ads.Manager.IsInterstitialLoaded(), 8 * 60));
    }

    [Fact]
    public void A_failed_unit_asked_to_show_leaves_the_reload_to_its_pending_retry()
    {
        using var ads = new AdsWorld(a => Filling(a, 0f));
        // The property pattern is simply false while the interstitial is still null, so the
        // condition can be polled before the units exist.
        Assert.True(ads.RunUntil(() => ads.Manager.interstitial is { storedStatus: LoadStatus.failed }));
        RemoveSpinner(ads);
        var unit = ads.Manager.interstitial!;
        var loadsBefore = ads.Lines("House ads: loading Interstitial").Count;

        unit.Show();

        Assert.True(ads.Log.Contains(Inter + "not showed!"));
        Assert.False(ads.Log.Contains(Inter + "Trying to show but not loaded and non loading - Load."));
        // One frame is enough for a reload started by Show to be logged, yet far too short for the
        // pending 5 s retry to fire.
        ads.Step();
        Assert.Equal(loadsBefore, ads.Lines("House ads: loading Interstitial").Count);
    }

    [Fact]
    public void A_forced_request_waits_for_loading_and_a_second_request_meanwhile_is_skipped()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        Assert.True(ads.RunUntil(() => ads.Manager.interstitial is { storedStatus: LoadStatus.loading }));
        RemoveSpinner(ads);
        var unit = ads.Manager.interstitial!;

        unit.Show(true);
        // A forced request on a unit that is still loading is parked, not refused. This flag is
        // what makes the second request below skip, so one load leads to one show.
        Assert.True(unit.isWaitForShowing);
        unit.Show(true);

        Assert.True(ads.Log.Contains(Inter + "Forced showing!"));
        Assert.True(ads.Log.Contains(Inter + "Show skip, cuz unit already waiting for showing!"));
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is not null));
        Assert.True(ads.Log.Contains(Inter + "SHOWING after waiting"));
        Assert.Contains(ads.Log.Entries, e => e.Message.StartsWith("SHOW  ", StringComparison.Ordinal));
        // The flag is cleared once the ad is up; left set, it would make later requests look like
        // duplicates.
        Assert.False(unit.isWaitForShowing);
    }

    [Fact]
    public void A_banner_hidden_while_its_forced_show_waits_is_not_shown_when_it_loads()
    {
        using var ads = new AdsWorld();
        Assert.True(ads.RunUntil(() => ads.Manager.banner is { storedStatus: LoadStatus.loading }));
        var banner = ads.Manager.banner!;
        banner.Show(true);
        ads.Step();

        ads.Manager.HideBanner();
        ads.Step();
        // Reports the load directly instead of waiting for the simulated SDK, so the status
        // changes while the withdrawn request is still being watched. The two frames after it let
        // the waiting routine notice.
        ads.Manager.banner!.OnLoaded();
        ads.Step(2);

        // The hide withdraws the request before the stamps are compared.
        Assert.True(ads.Log.Contains("### ADS banner : Show dismissed!"));
        Assert.False(ads.Log.Contains("### ADS banner : SHOWING after waiting"));
        Assert.False(ads.Manager.IsBannerShowing());
    }

    [Fact]
    public void A_forced_rewarded_request_offline_ends_at_once_with_no_reward()
    {
        using var ads = new AdsWorld(online: false);
        // Waits for initialisation only: offline no unit loads, so Settle would throw.
        Assert.True(ads.RunUntil(() => ads.Manager.IsInitialized));
        RemoveSpinner(ads);
        bool? rewarded = null;

        ads.Manager.ShowRewardedVideo(r => rewarded = r, "", true);

        // Assert.False also fails on null, so this proves the callback ran with false, and without
        // a single frame being stepped.
        Assert.False(rewarded);
        Assert.True(ads.Log.Contains("### ADS rewarded : Not showed! OnReward(false)"));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("undo", "undo")]
    [InlineData("Undo", "")]
    [InlineData("no such unit", "")]
    public void A_unit_is_found_by_its_exact_name_and_any_other_name_gets_the_default(string asked, string expected)
    {
        using var ads = new AdsWorld();
        Assert.True(ads.RunUntil(() => ads.Manager.IsInitialized));

        // The default unit has an empty name, so an expected empty string means the fallback was
        // taken. "Undo" lands there because the match is case-sensitive.
        Assert.Equal(expected, ads.Manager.GetRewardedVideo(asked)!.name);
    }

    [Fact]
    public void Of_two_custom_units_with_one_name_the_first_is_found()
    {
        var first = new MediatedInterstitialAdUnit { _name = "twin", identifier = "a" };
        // The twins differ only in identifier, and the reference check tells them apart. A later
        // unit with a repeated name cannot be reached through GetAdUnit.
        var units = new AdUnitsInterstitials(new MediatedInterstitialAdUnit(), [first, new MediatedInterstitialAdUnit { _name = "twin", identifier = "b" }]);

        Assert.Same(first, units.GetAdUnit("twin"));
    }

    [Fact]
    public void A_default_unit_without_identifier_reports_not_loaded_and_ends_every_request_without_asking_itself_again()
    {
        // Only the default units lose their identifier. The custom ones stay intact, so the last
        // assertion can show that "undo" still loads.
        using var ads = new AdsWorld(a => AdsWorld.NoIntervals(a) with
        {
            RewardedVideos = new(a.RewardedVideos.Default with { Identifier = "" }, a.RewardedVideos.Custom),
            Interstitials = new(a.Interstitials.Default with { Identifier = "" }, a.Interstitials.Custom),
        });
        // Settling still succeeds because AdsKit.IsSettled skips units without a valid identifier.
        ads.Settle();
        var manager = ads.Manager;
        bool? rewarded = null;

        Assert.False(manager.RewardedVideoLoaded());
        Assert.False(manager.IsInterstitialLoaded());
        manager.ShowRewardedVideo(r => rewarded = r);
        manager.ShowInterstitial();
        // If the default unit fell back to itself the request would never finish; within these
        // frames it must end with false and no ad view.
        ads.Step(10);

        Assert.False(rewarded);
        Assert.Null(ads.Sdk.ShowingView);
        Assert.True(ads.Log.Contains("### ADS [NOT-INTIED] rewarded : No identifier on init. Skipping."));
        Assert.True(manager.RewardedVideoLoaded("undo"));
    }
}
