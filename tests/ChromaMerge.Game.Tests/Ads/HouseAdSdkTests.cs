/*
 * Exercises the house ad SDK through its events and calls under slow, empty and faulty conditions,
 * and checks what the manager's units make of it. A worker prepares the load answers and a frame
 * step delivers them, so the tests subscribe first, then step, then look at what arrived. The
 * function given to AdsWorld edits the ads section before the world is built, which is how
 * latency, fill rate and debugging are set. Other tests cover the debugger listing, the resting
 * window and the rule of one SDK per world.
 */
using AdNetworks;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class HouseAdSdkTests
{
    /// <summary>
    /// The shortest and the longest load time are both 30 s, so the latency is exactly known, while
    /// the short initialisation lets loading begin almost at once.
    /// </summary>
    private static AdsSection Slow(AdsSection ads) => ads with
    {
        HouseAds = ads.HouseAds with { InitializeSeconds = 0.1f, LoadSecondsMin = 30f, LoadSecondsMax = 30f },
    };

    [Fact]
    public void A_slow_sdk_keeps_the_frames_going_and_its_answers_arrive_on_the_frame_thread_after_the_latency()
    {
        using var ads = new AdsWorld(Slow);
        // The test's own thread steps the frames, so a handler that runs on it was called from a
        // frame and not from the worker.
        var frameThread = Environment.CurrentManagedThreadId;
        var loadedOn = new List<int>();
        var sdk = ads.Sdk;
        sdk.OnInterstitialLoaded += id =>
        {
            // Other interstitial units raise the same event, and their ids would spoil the single
            // entry expected below.
            if (id == "house-interstitial-main")
                loadedOn.Add(Environment.CurrentManagedThreadId);
        };
        Assert.True(ads.RunUntil(() => ads.Manager.interstitial is { storedStatus: LoadStatus.loading }));
        var frames = ads.World.Time.FrameCount;

        ads.StepSeconds(25f);

        // 25 s at 60 frames a second is 1500 frames, all of them run while the 30 s load is still
        // pending.
        Assert.Equal(frames + 1500, ads.World.Time.FrameCount);
        Assert.Empty(loadedOn);
        Assert.Equal(HouseAdSdk.SlotState.Loading, sdk.StateOf(HouseAdKind.Interstitial, "house-interstitial-main"));
        // About 5 s of the load remain, and 600 frames allow 10 s for it.
        Assert.True(ads.RunUntil(() => ads.Manager.IsInterstitialLoaded(), 10 * 60));
        Assert.Equal([frameThread], loadedOn);
    }

    [Fact]
    public void An_sdk_that_fills_nothing_reports_failures_the_units_retry_and_nothing_reaches_the_frame_loop()
    {
        using var ads = new AdsWorld(a => a with { HouseAds = a.HouseAds with { FillRate = 0f } });
        var failures = 0;
        ads.Sdk.OnRewardedAdLoadFailed += (_, code) =>
        {
            // A failed assertion here throws inside a listener, where the SDK catches it and logs
            // an error, so the last check of this test catches that too.
            Assert.Equal(AdErrorCode.NoFill, code);
            failures++;
        };

        ads.StepSeconds(20f);

        Assert.True(failures >= 3);
        Assert.False(ads.Manager.RewardedVideoLoaded());
        Assert.DoesNotContain(ads.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_other_listeners_and_the_frame_go_on()
    {
        using var ads = new AdsWorld();
        ads.Sdk.OnInterstitialLoaded += _ => throw new InvalidOperationException("listener fault");

        ads.Settle();

        // The manager learns of the load from the same event, so this shows that the throwing
        // listener did not keep it from its turn.
        Assert.True(ads.Manager.IsInterstitialLoaded());
        Assert.True(ads.Log.Contains(LogLevel.Error, "listener fault"));
    }

    [Fact]
    public void Showing_an_ad_that_is_not_ready_reports_a_display_failure_later_not_inside_the_call()
    {
        using var ads = new AdsWorld();
        ads.Settle();
        var failed = new List<(string Id, int Code)>();
        ads.Sdk.OnInterstitialDisplayFailed += (id, code) => failed.Add((id, code));

        ads.Sdk.ShowInterstitial("never-loaded");
        // The failure is queued and delivered by the next frame, so a caller never finds its
        // handler running inside its own Show call.
        Assert.Empty(failed);
        ads.Step();

        Assert.Equal([("never-loaded", AdErrorCode.NotReady)], failed);
        Assert.Null(ads.Sdk.ShowingView);
    }

    [Fact]
    public void The_debugger_lists_every_unit_with_its_state_and_a_press_closes_it()
    {
        using var ads = new AdsWorld(a => a with { IsMediationDebugging = true });
        ads.Settle();
        // Puts one banner on show so that the listing holds both states: the play banner as
        // Showing and the menu banner as Ready.
        ads.Manager.ShowBanner();
        ads.Step();

        var debugger = ads.World.FindComponent<HouseAdDebuggerView>();

        Assert.NotNull(debugger);
        var listing = debugger.Listing;
        Assert.Contains("consent: yes", listing, StringComparison.Ordinal);
        // The listing is set in columns: the kind is padded to 13 characters and the state to 9,
        // so the spaces in these strings matter.
        Assert.Contains("Interstitial Ready    house-interstitial-main", listing, StringComparison.Ordinal);
        Assert.Contains("Rewarded     Ready    house-rewarded-undo", listing, StringComparison.Ordinal);
        Assert.Contains("Banner       Showing  house-banner-play", listing, StringComparison.Ordinal);
        Assert.Contains("Banner       Ready    house-banner-menu", listing, StringComparison.Ordinal);

        var centre = new System.Numerics.Vector2(ads.World.ScreenWidth / 2f, ads.World.ScreenHeight / 2f);
        // Press and release fall in separate frames, so that the UI sees a full click.
        ads.Host.Press(centre);
        ads.Step();
        ads.Host.Release(centre);
        ads.Step();
        Assert.Null(ads.World.FindComponent<HouseAdDebuggerView>());
    }

    [Fact]
    public void Settled_ads_let_the_window_rest_and_an_answer_from_the_worker_wakes_it()
    {
        using var ads = new AdsWorld();
        ads.Settle();
        Assert.True(ads.World.CanRest(out var seconds));
        Assert.True(seconds > 1.0);

        ads.Sdk.LoadInterstitial("house-interstitial-extra");
        // Waits for the worker in real time without stepping a frame, so its answer is ready but
        // not yet delivered. That pending answer is what forbids the rest.
        Assert.True(ads.Sdk.WaitForWorker(TimeSpan.FromSeconds(10)));

        Assert.False(ads.World.CanRest(out _));
    }

    [Fact]
    public void One_sdk_lives_in_a_world_and_a_second_build_of_the_ads_makes_no_second_one()
    {
        using var ads = new AdsWorld();
        var first = ads.Sdk;

        // Builds the ads again in the same world; the builder has to find the existing SDK and
        // manager and keep them.
        ads.World.Build(() => ChromaMerge.Game.Ads.AdsBuilder.Build(ads.World, ads.Data));
        ads.Step();

        Assert.Same(first, ads.Sdk);
        // Assert.Single fails on none as well as on two, so the second build must neither add an
        // SDK nor remove the first.
        Assert.Single(ads.World.GetRootObjects(), o => o.GetComponent<HouseAdSdk>() is not null);
        Assert.Single(ads.World.GetRootObjects(), o => o.GetComponent<ChromaMerge.Game.Ads.AdNetworksManager>() is not null);
        Assert.NotNull(UiEventSystem.EnsureFor(ads.World));
    }
}
