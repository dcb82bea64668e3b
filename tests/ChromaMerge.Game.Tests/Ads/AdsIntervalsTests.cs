/*
 * Checks how AdsIntervals keeps its dates in the preferences and how IntervalsSettings decides
 * from them whether an ad may show. The two are linked only through the static
 * AdsIntervals.instance, so Start has to run before a rule is asked for. Time comes from a manual
 * clock that moves only through Advance, which makes exact limits testable.
 */
using AdNetworks;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Game.Tests.Ads;

public sealed class AdsIntervalsTests : IDisposable
{
    /// <summary>
    /// The random folder name gives each test its own preferences, so stored dates cannot leak
    /// between tests.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "chromamerge-intervals-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 10, 0, 0));
    private readonly MemoryLogSink _log = new();
    private readonly PreferenceStore _preferences;

    // The world the intervals belong to, as the ads manager's world in the game: AdsIntervals.instance is its world's.
    private readonly HeadlessWorld _world = new();

    public AdsIntervalsTests()
    {
        _preferences = new PreferenceStore(new DataFolder(_folder), _log);
    }

    public void Dispose()
    {
        // The instance is found through its world, so it is disposed while that world still
        // exists. It is null in a test that never calls Start.
        AdsIntervals.instance?.Dispose();
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Calling this twice in one test stands for two runs of the game, since both use the same
    /// preferences and clock.
    /// </summary>
    private AdsIntervals Start()
    {
        var intervals = new AdsIntervals(_preferences, _clock, _log);
        intervals.Initialize();
        return intervals;
    }

    /// <summary>
    /// Builds settings with a base interval and custom rules in the order given. That order matters
    /// to GetCurrentRule.
    /// </summary>
    private static IntervalsSettings Rules(float delayBetweenAds, float delayOnStart, params (float AfterMinutes, float Between, float OnStart)[] custom) => new()
    {
        intervals = new IntervalsSetting(delayBetweenAds, delayOnStart),
        intervalsCustom = [.. custom.Select(c => new IntervalsSettings.IntervalsSettingRule(c.AfterMinutes, new IntervalsSetting(c.Between, c.OnStart)))],
    };

    [Fact]
    public void The_first_launch_date_is_written_once_and_later_runs_keep_it_while_each_run_opens_the_next_show_time_at_its_start()
    {
        var first = Start();
        var launched = first.firstLauncDate;
        first.OnAdsWatch(600f);
        Assert.False(first.isCanShowAds);

        _clock.Advance(3600);
        var second = Start();

        Assert.Equal(launched, second.firstLauncDate);
        // The time since the first launch runs on across both starts, 3600 s here, while the time
        // since initialisation begins again at 0.
        Assert.Equal(3600.0, second.secondsAfterFirstLaunch, 3);
        Assert.True(second.isCanShowAds);
        Assert.Equal(0.0, second.secondsAfterInit, 3);
    }

    [Fact]
    public void Dates_are_stored_in_a_form_that_reads_back_whatever_the_language_and_foreign_or_broken_texts_are_survived()
    {
        var value = new DateTime(2026, 12, 24, 7, 5, 9, 250);
        var text = AdsIntervals.FormatDate(value);

        // The round-trip form keeps seven decimals, so 250 ms becomes .2500000 and no precision is
        // lost on reading back.
        Assert.Equal("2026-12-24T07:05:09.2500000", text);
        Assert.Equal(value, AdsIntervals.ParseDate(text));
        // The slash form is read month first whatever the machine's language. Text that cannot be
        // read gives DateTime.MinValue and not an exception.
        Assert.Equal(new DateTime(2026, 12, 24, 7, 5, 9), AdsIntervals.ParseDate("12/24/2026 07:05:09"));
        Assert.Equal(DateTime.MinValue, AdsIntervals.ParseDate("yesterday-ish"));
        Assert.Equal(DateTime.MinValue, AdsIntervals.ParseDate(""));
    }

    [Fact]
    public void An_unreadable_next_show_time_allows_ads_and_an_unreadable_first_launch_reaches_every_rule()
    {
        // Stored before Start so that initialisation already meets the broken text. The next show
        // time is broken only afterwards, because Start writes that key itself.
        _preferences.SetString(AdsIntervals.FirstLaunchDateKey, "not a date");
        var intervals = Start();
        _preferences.SetString(AdsIntervals.NextShowAdsDateKey, "garbage");

        Assert.True(intervals.isCanShowAds);
        // An unreadable first launch counts as DateTime.MinValue, about a billion minutes ago, so
        // even a threshold of 100,000 minutes has passed.
        Assert.Equal(new IntervalsSetting(1f, 2f), Rules(0f, 0f, (100_000f, 1f, 2f)).GetCurrentRule());
    }

    [Theory]
    [InlineData(9.0, 0f)]
    [InlineData(10.0, 10f)]
    [InlineData(59.9, 10f)]
    [InlineData(60.0, 60f)]
    [InlineData(600.0, 60f)]
    public void The_rule_in_force_is_the_last_one_whose_minutes_since_the_first_launch_have_passed(double minutes, float expected)
    {
        Start();
        _clock.Advance(minutes * 60.0);

        // Thresholds are inclusive: 9 minutes gives the base rule, 10 the first custom rule, 59.9
        // still the first and 60 the second.
        var rule = Rules(0f, 0f, (10f, 10f, 10f), (60f, 60f, 60f)).GetCurrentRule();

        Assert.Equal(expected, rule.delayBetweenAds);
    }

    [Fact]
    public void Rules_are_walked_in_order_so_one_listed_after_a_later_threshold_waits_for_it()
    {
        Start();
        _clock.Advance(30 * 60.0);

        // At 30 minutes the first rule (60) has not been reached, so the walk stops there and
        // never gets to the 10-minute rule. Custom rules therefore have to be listed by rising
        // minutes.
        Assert.Equal(0f, Rules(0f, 0f, (60f, 60f, 0f), (10f, 10f, 0f)).GetCurrentRule().delayBetweenAds);
    }

    [Theory]
    [InlineData(29.0, false)]
    [InlineData(30.0, true)]
    public void The_start_delay_holds_ads_back_until_it_has_passed_and_the_check_is_always_logged(double seconds, bool allowed)
    {
        Start();
        _clock.Advance(seconds);

        // Reading isAdsAllowed is what writes the log line checked below. The cooldown part is
        // True in both cases as no ad was watched, so the start delay alone decides, and exactly
        // 30 s is enough.
        Assert.Equal(allowed, Rules(0f, 30f).isAdsAllowed);
        Assert.True(_log.Contains($"#ADS: cooldown check = True Aft init: {seconds} InitDelay: 30"));
    }

    /// <summary>
    /// The later of the two end times wins. In the first case the second ad would end its wait at
    /// 10 + 30 = 40 s, so 90 stays. In the others 10 + 90 and 70 + 30 both move it to 100.
    /// </summary>
    [Theory]
    [InlineData(90f, 10.0, 30f, 90.0)]
    [InlineData(30f, 10.0, 90f, 100.0)]
    [InlineData(90f, 70.0, 30f, 100.0)]
    public void A_second_ad_closed_soon_after_the_first_never_brings_the_next_show_forward(float first, double gap, float second, double nextAfter)
    {
        var intervals = Start();
        var start = _clock.UtcNow;
        intervals.OnAdsWatch(first);
        _clock.Advance(gap);

        intervals.OnAdsWatch(second);

        Assert.Equal(start.AddSeconds(nextAfter), intervals.nextTimeShow);
        // The last show always moves to the second ad, even when the next show time stays where it
        // was.
        Assert.Equal(_clock.UtcNow, intervals.lastTimeShow);
    }

    [Fact]
    public void A_closed_ad_starts_the_cooldown_and_is_remembered_as_the_last_show()
    {
        var intervals = Start();
        var rules = Rules(90f, 0f);
        rules.Init(new CallerContainer());
        _clock.Advance(5);

        intervals.OnAdsWatch(rules.GetCurrentRule().delayBetweenAds);

        Assert.True(_log.Contains("#ADS: Add cooldown 90"));
        Assert.Equal(_clock.UtcNow, intervals.lastTimeShow);
        Assert.Equal(0.0, intervals.secondsAfterLastAds, 3);
        // One second before the 90 s are over ads are still held back, and at exactly 90 s they
        // are allowed.
        _clock.Advance(89);
        Assert.False(rules.isAdsAllowed);
        _clock.Advance(1);
        Assert.True(rules.isAdsAllowed);
    }

    [Fact]
    public void Never_watched_reads_as_the_first_launch_and_writes_it_down()
    {
        var intervals = Start();
        _clock.Advance(42);

        // Reading this property has a side effect: with no ad watched it falls back to the first
        // launch, 42 s ago, and stores that date under the last-show key.
        Assert.Equal(42.0, intervals.secondsAfterLastAds, 3);
        Assert.True(_preferences.HasKey(AdsIntervals.LastShowAdsDateKey));
    }
}
