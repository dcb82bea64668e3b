/*
 * Plays rewarded videos and interstitials in an AdsWorld, which holds only the ads, and checks
 * what the callbacks, the counters, the log and the reload do. NoIntervals opens the interval
 * rules, so no waiting time between ads gets in the way of a request. Most tests settle first, ask
 * the manager for an ad, wait until the SDK shows its view and then close that view by hand.
 * Results are gathered in lists, so that a callback run twice fails as clearly as one that never
 * runs.
 */
using AdNetworks;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class FullWindowUnitTests
{
    /// <summary>
    /// Returns once the SDK itself has a rewarded view up, because the request does not put the
    /// view there within the call. It needs a settled world, and the view stays open until the test
    /// closes it.
    /// </summary>
    private static HouseAdView ShowingRewarded(AdsWorld ads, Action<bool> callback, string unit = "")
    {
        ads.Manager.ShowRewardedVideo(callback, unit);
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is { Kind: HouseAdKind.Rewarded }));
        return ads.Sdk.ShowingView!;
    }

    [Fact]
    public void Every_rewarded_unit_asks_the_SDK_for_its_first_video_as_it_starts()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);

        Assert.True(ads.RunUntil(() => ads.Manager.IsInitialized));

        // Read in the very frame the manager reports itself initialised; after more steps the
        // loads could be done and the state no longer Loading.
        foreach (var unit in ads.Manager.adUnitsCurrent!.rewardedVideoUnits.All())
            Assert.Equal(HouseAdSdk.SlotState.Loading, ads.Sdk.StateOf(HouseAdKind.Rewarded, unit.identifier));
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_calls_back_false_once()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var results = new List<bool>();
        var view = ShowingRewarded(ads, results.Add);

        ads.StepSeconds(ads.Data.HouseAds.RewardedVideoSeconds / 2f);
        view.Close();
        // The extra second lets the answer travel back to the manager, and would also let a wrong
        // second callback show up.
        ads.StepSeconds(1f);

        Assert.Equal([false], results);
        Assert.True(ads.RunUntil(() => ads.Manager.RewardedVideoLoaded()));
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_calls_back_true_once_and_counts_the_display()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var results = new List<bool>();
        var watched = new List<bool>();
        ads.Manager.rewardedVideo!.OnRewardVideoWatched += watched.Add;
        var view = ShowingRewarded(ads, results.Add);

        ads.StepSeconds(ads.Data.HouseAds.RewardedVideoSeconds + 0.1f);
        Assert.True(view.Rewarded);
        view.Close();
        ads.StepSeconds(1f);

        Assert.Equal([true], results);
        // The event is raised twice, true for the reward and then false, while the callback given
        // to ShowRewardedVideo hears just the true.
        Assert.Equal([true, false], watched);
        Assert.Equal(1, ads.Manager.rewardedVideo.counterReward);
        // The count is also kept in the preferences, beside the counter in memory.
        Assert.Equal(1, ads.Host.Services.Preferences.GetInt("c_rewarded__rew"));
    }

    [Fact]
    public void A_reward_for_another_unit_is_logged_as_not_matching_and_does_not_reward_this_one()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var results = new List<bool>();
        var view = ShowingRewarded(ads, results.Add, "undo");

        ads.StepSeconds(ads.Data.HouseAds.RewardedVideoSeconds + 0.1f);
        view.Close();
        ads.StepSeconds(1f);

        Assert.Equal([true], results);
        // Both units hear of the reward and compare its identifier with their own; the last word
        // of each line is the outcome of that comparison.
        Assert.True(ads.Log.Contains("### ADS rewarded : Rewarded house-rewarded-undo house-rewarded-main False"));
        Assert.True(ads.Log.Contains("### ADS rewarded undo: Rewarded house-rewarded-undo house-rewarded-undo True"));
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_display_calls_back_false_and_reloads_five_seconds_later()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        // Another ad already covers the window, so the SDK refuses to display the video.
        ads.Sdk.ShowInterstitial("house-interstitial-restart");
        var results = new List<bool>();
        ads.Manager.ShowRewardedVideo(results.Add);
        var unit = ads.Manager.rewardedVideo!;

        Assert.True(ads.RunUntil(() => results.Count > 0));
        Assert.Equal([false], results);
        Assert.Equal(LoadStatus.failed, unit.storedStatus);
        Assert.True(ads.Log.Contains("### ADS rewarded : Show Failed - Retry after 5s..."));
        // 4.8 s is just short of the five-second wait and the further 0.4 s makes 5.2 s, so the
        // retry has to fall between the two checks.
        ads.StepSeconds(4.8f);
        Assert.Equal(LoadStatus.failed, unit.storedStatus);
        // Settling has already logged a load for this unit, so the retry is seen as one line more
        // than before.
        var loadsBefore = ads.Lines("### ADS rewarded : Status changed: loading").Count;
        ads.StepSeconds(0.4f);
        Assert.Equal(loadsBefore + 1, ads.Lines("### ADS rewarded : Status changed: loading").Count);
        Assert.True(ads.RunUntil(() => ads.Manager.RewardedVideoLoaded()));
    }

    [Fact]
    public void Of_two_interstitial_requests_before_a_close_only_the_second_callback_runs_and_only_once()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var ran = new List<string>();
        ads.Manager.ShowInterstitial(() => ran.Add("first"));
        ads.Manager.ShowInterstitial(() => ran.Add("second"));
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is { Kind: HouseAdKind.Interstitial }));
        var view = ads.Sdk.ShowingView!;

        // This early Close has to be ignored: the ad may be closed only after
        // InterstitialCloseAfterSeconds, so the same view is closed again once that time has
        // passed.
        view.Close();
        Assert.Empty(ran);
        ads.StepSeconds(ads.Data.HouseAds.InterstitialCloseAfterSeconds + 0.1f);
        view.Close();
        ads.StepSeconds(1f);

        Assert.Equal(["second"], ran);
        Assert.True(ads.Manager.adsTime!.lastTimeShow > DateTime.MinValue);
    }
}
