/*
 * Checks the spinner that stands between a request for a full-window ad and the ad: its countdown,
 * its wait for the unit, and whether it ends by showing or by failing. The tests settle an
 * AdsWorld, make a request and step frames until the spinner lets go. Setting isBlockLoading after
 * settling makes a unit count as not loaded, which forces the failing path. The spinner is reached
 * through a static instance, so a world has to exist before the Spinner property is read.
 */
using AdNetworks;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class LoadingScreenPopupTests
{
    private static LoadingScreenPopup Spinner => LoadingScreenPopup.instance ?? throw new InvalidOperationException("No spinner.");

    /// <summary>
    /// Three ticks over 2.5 s last 0.8333 s each, and the number is 4 minus the ticks begun. At 0
    /// none has begun, giving 4; at 0.84 the second has, giving 2. A time exactly on a boundary
    /// still belongs to the earlier tick.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(0.01f, 3)]
    [InlineData(0.8333333f, 3)]
    [InlineData(0.84f, 2)]
    [InlineData(1.6666666f, 2)]
    [InlineData(1.67f, 1)]
    [InlineData(2.49f, 1)]
    public void The_ad_break_counts_down_from_one_more_than_its_ticks_a_tick_per_third(float timer, int shown) =>
        Assert.Equal(shown, LoadingScreenPopup.CountdownNumber(timer, 2.5f, 3));

    [Fact]
    public void An_ad_break_shows_its_countdown_then_the_ad_in_the_first_frame_of_the_wait_once_the_unit_is_loaded()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        var shown = new List<string>();
        var spinner = Spinner;
        spinner.isAdsBreak = true;
        var text = spinner._textCountdown!;

        ads.Manager.interstitial!.Show();
        Assert.True(spinner.isShowing);
        Assert.True(spinner._panel!.ActiveSelf);
        Assert.True(spinner.State);
        while (ads.Sdk.ShowingView is null && shown.Count < 400)
        {
            ads.Step();
            // Notes a text only when it differs from the last one, so a number that stays for many
            // frames is listed once. The State check leaves out the frame in which the spinner has
            // already gone and the ad is up.
            if (spinner.State && (shown.Count == 0 || shown[^1] != text.Value))
                shown.Add(text.Value);
        }

        Assert.Equal(["4", "3", "2", "1"], shown);
        Assert.NotNull(ads.Sdk.ShowingView);
        // No frame is stepped after the ad is found, so the spinner must go in the very frame the
        // ad comes.
        Assert.False(spinner.isShowing);
        Assert.False(spinner._panel.ActiveSelf);
        Assert.True(ads.Log.Contains(LoadingScreenPopup.ShowActionLine));
        Assert.True(ads.Log.Contains("### ADS interstitial : SHOW AFTER spinner"));
    }

    [Fact]
    public void A_unit_that_never_becomes_ready_fails_once_after_the_wait_and_an_unforced_request_for_it_is_refused()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        ads.Manager.isBlockLoading = true;
        var unit = ads.Manager.interstitial!;

        // An unforced request is refused at once when the unit is not loaded; the forced one below
        // opens the spinner and waits.
        unit.Show(false);
        Assert.True(ads.Log.Contains("### ADS interstitial : Can't show with spinner (not loaded)"));
        Assert.False(Spinner.isShowing);

        unit.Show(true);
        Assert.True(Spinner.isShowing);
        // Stops 0.1 s short of the two waits added together, when the failure must not have come
        // yet; the next 0.2 s carries it over.
        ads.StepSeconds(ads.Data.Spinner.TimeToShowBefore + ads.Data.Spinner.TimeToShow - 0.1f);
        Assert.Empty(ads.Lines(LoadingScreenPopup.FailActionLine));
        ads.StepSeconds(0.2f);
        // Five more seconds in which a second failure would show itself.
        ads.StepSeconds(5f);

        Assert.Single(ads.Lines(LoadingScreenPopup.FailActionLine));
        Assert.Single(ads.Lines("### ADS interstitial : Can't show AFTER spinner"));
        Assert.False(Spinner.isShowing);
        Assert.Null(ads.Sdk.ShowingView);
    }

    [Fact]
    public void With_no_wait_and_no_ad_break_the_ad_shows_at_once_and_the_spinner_never_appears()
    {
        using var ads = new AdsWorld(a => AdsWorld.NoIntervals(a) with { Spinner = a.Spinner with { TimeToShow = 0f, TimeToShowBefore = 0f } });
        ads.Settle();
        Spinner.isAdsBreak = false;

        ads.Manager.interstitial!.Show();

        // No frame has been stepped since the request, so the ad was shown inside the call.
        Assert.Equal(LoadStatus.showing, ads.Manager.interstitial.storedStatus);
        Assert.False(Spinner.isShowing);
        Assert.False(Spinner._panel!.ActiveSelf);
    }

    [Fact]
    public void The_spinner_counts_unscaled_time_so_a_request_made_while_the_game_is_paused_still_ends()
    {
        using var ads = new AdsWorld(AdsWorld.NoIntervals);
        ads.Settle();
        ads.Manager.isBlockLoading = true;
        // At a scale of 0 a timer on scaled time would never move on, and the caller would wait
        // for its answer for ever.
        ads.Host.TimeScale = 0f;
        bool? rewarded = null;

        ads.Manager.ShowRewardedVideo(r => rewarded = r);
        ads.StepSeconds(ads.Data.Spinner.TimeToShowBefore + ads.Data.Spinner.TimeToShow + 0.2f);

        // Assert.False also fails on null, so this proves that the callback ran and not merely
        // that no reward came.
        Assert.False(rewarded);
        Assert.False(Spinner.isShowing);
    }

    [Fact]
    public void A_cooldown_refuses_unforced_interstitials_a_forced_one_passes_with_its_check_logged_and_a_rewarded_video_is_always_forced()
    {
        // A 90 s interval with no custom ones, so just one rule can refuse the request.
        using var ads = new AdsWorld(a => a with
        {
            Interstitials = new(a.Interstitials.Default with { Intervals = new(90f, 0f), IntervalsCustom = [] }, a.Interstitials.Custom),
        });
        ads.Settle();
        ads.Manager.adsTime!.OnAdsWatch(90f);
        var closed = 0;

        ads.Manager.ShowInterstitial(() => closed++);
        Assert.True(ads.Log.Contains("### ADS interstitial : Can't show (not allowed by delay)"));
        Assert.True(ads.Log.Contains("### ADS interstitial : not showed!"));
        Assert.False(Spinner.isShowing);

        // The refused request has already logged a failed check, so the forced one is recognised
        // by one line more.
        var checks = ads.Lines("#ADS: cooldown check = False").Count;
        ads.Manager.ShowInterstitial(true, "");
        Assert.Equal(checks + 1, ads.Lines("#ADS: cooldown check = False").Count);
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is { Kind: HouseAdKind.Interstitial }));
        Assert.Equal(0, closed);
        ads.StepSeconds(ads.Data.HouseAds.InterstitialCloseAfterSeconds + 0.1f);
        ads.Sdk.ShowingView!.Close();
        ads.Step(2);
        // The forced request brought no callback, and closing its ad must not run the one left
        // from the refused request.
        Assert.Equal(0, closed);

        bool? rewarded = null;
        ads.Manager.ShowRewardedVideo(r => rewarded = r);
        Assert.True(ads.RunUntil(() => ads.Sdk.ShowingView is { Kind: HouseAdKind.Rewarded }));
        // A refused video would have called back false by now; null means that it is on show and
        // still undecided.
        Assert.Null(rewarded);
    }
}
