/*
 * Checks the timing helpers of the ads manager: delayed actions, waiting for a connection, and a
 * clock in whole seconds. Each test creates its own AdsWorld and moves time forward by stepping
 * it.
 */
namespace ChromaMerge.Game.Tests.Ads;

public sealed class AdNetworksHelperTests
{
    [Theory]
    [InlineData(0.5f, 1.0)]
    [InlineData(2.0f, 0.01)]
    public void A_mediation_call_waits_a_second_while_the_mediation_warms_up_and_a_hundredth_after(float afterInit, double expected)
    {
        using var ads = new AdsWorld();
        Assert.True(ads.RunUntil(() => ads.Manager.IsInitialized));
        ads.StepSeconds(afterInit);
        Assert.InRange(ads.Manager.secondsAfterInit, afterInit - 0.02f, afterInit + 0.02f);
        var asked = ads.World.Time.RealTime;
        double? ran = null;

        ads.Manager.helper.ActionDelayedMediationDepends(() => ran = ads.World.Time.RealTime);
        Assert.True(ads.RunUntil(() => ran is not null, 120));

        // An action can only run on a frame, so it may be late by up to one sixtieth of a second,
        // plus a little for rounding.
        Assert.InRange(ran!.Value - asked, expected, expected + 1.0 / 60.0 + 1e-6);
    }

    [Fact]
    public void A_delayed_action_counts_real_time_so_a_paused_game_does_not_hold_it()
    {
        using var ads = new AdsWorld();
        ads.Host.TimeScale = 0f;
        var ran = false;

        ads.Manager.helper.ActionDelayed(() => ran = true, 5f);
        ads.StepSeconds(4.9f);
        Assert.False(ran);
        ads.StepSeconds(0.2f);

        Assert.True(ran);
    }

    [Fact]
    public void Waiting_for_internet_tests_at_once_then_every_five_seconds_of_game_time()
    {
        using var ads = new AdsWorld(online: false);
        var ran = 0;
        ads.Manager.helper.WaitInternetConnection(() => ran++);
        // The first check at 0 seconds fails. The connection returns at 3, but nothing runs by
        // 4.9, and the next check at 5 succeeds before 5.1.
        ads.StepSeconds(3f);
        ads.Reachability.IsInternetReachable = true;
        ads.StepSeconds(1.9f);
        Assert.Equal(0, ran);
        ads.StepSeconds(0.2f);
        Assert.Equal(1, ran);

        ads.Manager.helper.WaitInternetConnection(() => ran++);
        // No step comes in between, so when already online the action must run inside the call
        // itself.
        Assert.Equal(2, ran);
    }

    [Fact]
    public void The_house_clock_counts_whole_seconds_from_the_start_of_2017()
    {
        using var ads = new AdsWorld();
        ads.Host.Clock.UtcNow = new DateTime(2017, 1, 2, 0, 0, 1, 900, DateTimeKind.Utc);

        // One day is 86,400 seconds, plus one; the remaining 900 milliseconds are dropped, not
        // rounded up.
        Assert.Equal(86_401L, ads.Manager.helper.CurrentTime());
    }
}
