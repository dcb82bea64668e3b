/*
 * Checks the ads section and builds its records from the raw values. Arguments are evaluated in
 * written order, so with several bad values the first one met decides the error. Units treats
 * banners, interstitials and rewarded videos alike: it walks the list and hands each entry, with
 * its path, to Banner or FullWindow. Those extend the path for their own members, so an error
 * points at the exact place in the file.
 */
using AdNetworks;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Content.Json;

internal static partial class SceneDataValidator
{
    /// <summary>Nothing in the ads may stall or spin: times are finite and not negative, the fill rate a fraction.</summary>
    private static AdsSection Ads(AdsSectionJson a) => new(
        AdsEnabledPrefKey: NonEmpty(a.AdsEnabledPrefKey, "ads.adsEnabledPrefKey"),
        AutoInitialize: Flag(a.AutoInitialize, "ads.autoInitialize"),
        IsShowBannerOverlay: Flag(a.IsShowBannerOverlay, "ads.isShowBannerOverlay"),
        IsShowBannerOverlayAlways: Flag(a.IsShowBannerOverlayAlways, "ads.isShowBannerOverlayAlways"),
        IsMediationDebugging: Flag(a.IsMediationDebugging, "ads.isMediationDebugging"),
        Banners: Units(Required(a.Banners, "ads.banners"), "ads.banners", Banner),
        Interstitials: Units(Required(a.Interstitials, "ads.interstitials"), "ads.interstitials", FullWindow),
        RewardedVideos: Units(Required(a.RewardedVideos, "ads.rewardedVideos"), "ads.rewardedVideos", FullWindow),
        Spinner: Spinner(Required(a.Spinner, "ads.spinner")),
        HouseAds: HouseAds(Required(a.HouseAds, "ads.houseAds")));

    /// <summary>
    /// Converts the custom entries before the default, so if both are bad the custom one is
    /// reported. The delegate receives an element already known not to be null and its path, such
    /// as ads.banners.custom[1]. An empty custom array is accepted; an absent one is not.
    /// </summary>
    private static AdUnitsSection<TOut> Units<TIn, TOut>(AdUnitsJson<TIn> units, string path, Func<TIn, string, TOut> unit)
        where TIn : class
    {
        var custom = Required(units.Custom, path + ".custom");
        var list = new List<TOut>(custom.Length);
        for (var i = 0; i < custom.Length; i++)
            list.Add(unit(Required(custom[i], $"{path}.custom[{i}]"), $"{path}.custom[{i}]"));
        return new AdUnitsSection<TOut>(unit(Required(units.Default, path + ".default"), path + ".default"), list);
    }

    /// <summary>
    /// Name and identifier only have to be present, while the position is matched exactly, so "Top"
    /// with a capital is rejected.
    /// </summary>
    private static BannerUnitSection Banner(BannerUnitJson b, string path) => new(
        Name: Required(b.Name, path + ".name"),
        Identifier: Required(b.Identifier, path + ".identifier"),
        Position: Required(b.Position, path + ".position") switch
        {
            "top" => BannerAdUnit.Position.Top,
            "bottom" => BannerAdUnit.Position.Bottom,
            _ => throw new SceneDataException(path + ".position", "must be \"top\" or \"bottom\""),
        },
        IsShowOnLoad: Flag(b.IsShowOnLoad, path + ".isShowOnLoad"));

    /// <summary>
    /// Custom rules are converted before the unit's own fields and keep the order of the file. The
    /// list may be empty but must be written.
    /// </summary>
    private static FullWindowUnitSection FullWindow(FullWindowUnitJson u, string path)
    {
        var intervals = Required(u.Intervals, path + ".intervals");
        var custom = Required(u.IntervalsCustom, path + ".intervalsCustom");
        var rules = new List<IntervalsSettings.IntervalsSettingRule>(custom.Length);
        for (var i = 0; i < custom.Length; i++)
        {
            // Built once per rule so that its three times report paths such as
            // ads.interstitials.default.intervalsCustom[0].delayOnStart.
            var rulePath = $"{path}.intervalsCustom[{i}]";
            var rule = Required(custom[i], rulePath);
            rules.Add(new IntervalsSettings.IntervalsSettingRule(
                AdSeconds(rule.AfterMinutes, rulePath + ".afterMinutes"),
                new IntervalsSetting(AdSeconds(rule.DelayBetweenAds, rulePath + ".delayBetweenAds"),
                    AdSeconds(rule.DelayOnStart, rulePath + ".delayOnStart"))));
        }

        return new FullWindowUnitSection(
            Name: Required(u.Name, path + ".name"),
            Identifier: Required(u.Identifier, path + ".identifier"),
            IsShowAdBreakPopup: Flag(u.IsShowAdBreakPopup, path + ".isShowAdBreakPopup"),
            Intervals: new IntervalsSetting(AdSeconds(intervals.DelayBetweenAds, path + ".intervals.delayBetweenAds"),
                AdSeconds(intervals.DelayOnStart, path + ".intervals.delayOnStart")),
            IntervalsCustom: rules);
    }

    /// <summary>
    /// The tick count must be 1 to 99, while the three times may be 0.
    /// </summary>
    private static SpinnerSection Spinner(SpinnerJson s) => new(
        TimeToShowBefore: AdSeconds(s.TimeToShowBefore, "ads.spinner.timeToShowBefore"),
        TimeAdsBreakCounting: AdSeconds(s.TimeAdsBreakCounting, "ads.spinner.timeAdsBreakCounting"),
        AdsBreakCountingTicks: Int(s.AdsBreakCountingTicks, "ads.spinner.adsBreakCountingTicks", 1, 99),
        TimeToShow: AdSeconds(s.TimeToShow, "ads.spinner.timeToShow"));

    private static HouseAdsSettings HouseAds(HouseAdsJson h)
    {
        // A pair of shortest and longest time, where equal values are allowed: [1, 1] passes,
        // while [2, 1] fails with the path of the second number.
        var load = Required(h.LoadSeconds, "ads.houseAds.loadSeconds");
        if (load.Length != 2)
            throw new SceneDataException("ads.houseAds.loadSeconds", "must have 2 numbers [shortest, longest]");
        // Each end passes its own check first, so the comparison below works on two finite
        // numbers.
        var shortest = AdSeconds(load[0], "ads.houseAds.loadSeconds[0]");
        var longest = AdSeconds(load[1], "ads.houseAds.loadSeconds[1]");
        if (longest < shortest)
            throw new SceneDataException("ads.houseAds.loadSeconds[1]", "must be at least the shortest time");
        // The rewarded video's length is the one time here that must be above 0.
        return new HouseAdsSettings(
            InitializeSeconds: AdSeconds(h.InitializeSeconds, "ads.houseAds.initializeSeconds"),
            LoadSecondsMin: shortest,
            LoadSecondsMax: longest,
            FillRate: Fraction(h.FillRate, "ads.houseAds.fillRate"),
            InterstitialCloseAfterSeconds: AdSeconds(h.InterstitialCloseAfterSeconds, "ads.houseAds.interstitialCloseAfterSeconds"),
            RewardedVideoSeconds: Positive(h.RewardedVideoSeconds, "ads.houseAds.rewardedVideoSeconds"));
    }

    /// <summary>A time or threshold: finite and not negative (a day at most keeps a typo from hiding ads for years).</summary>
    private static float AdSeconds(float? value, string path)
    {
        // NotNegative stops null, negative numbers and NaN, but lets positive infinity through to
        // the next check. The limit is inclusive: 86400 passes and 86401 throws.
        var v = NotNegative(value, path);
        return float.IsFinite(v) && v <= 86_400f ? v : throw new SceneDataException(path, "must be at most 86400");
    }

    /// <summary>
    /// There is no default: an absent flag is an error and is not read as false.
    /// </summary>
    private static bool Flag(bool? value, string path) => value ?? throw Missing(path);

    /// <summary>
    /// An absent text and an empty one fail with different messages, so the file's author can tell
    /// which it was.
    /// </summary>
    private static string NonEmpty(string? value, string path)
    {
        var v = value ?? throw Missing(path);
        return v.Length > 0 ? v : throw new SceneDataException(path, "must not be empty");
    }
}
