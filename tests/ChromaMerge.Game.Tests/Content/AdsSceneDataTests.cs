using System.Text.Json.Nodes;
using AdNetworks;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Game.Tests.Content;

public sealed class AdsSceneDataTests
{
    private const string Remove = "<remove>";

    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", SceneDataLoader.FileName);

    /// <summary>The shipped file with one value under "ads" replaced, added or removed; a path step may be a list index.</summary>
    private static string Edited(string path, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!;
        var parts = path.Split('.');
        var parent = root;
        foreach (var part in parts[..^1])
            parent = int.TryParse(part, out var index) ? parent[index]! : parent[part]!;
        var last = parts[^1];
        if (value == Remove)
            parent.AsObject().Remove(last);
        else
            parent[last] = JsonNode.Parse(value);
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_ads_have_a_default_and_a_custom_unit_of_each_type_the_banner_at_the_bottom_and_the_flag_key()
    {
        var ads = SceneDataLoader.Load(ShippedPath).Ads;

        Assert.Equal("ALLINONE_ADS_ENABLED", ads.AdsEnabledPrefKey);
        Assert.Equal(BannerAdUnit.Position.Bottom, ads.Banners.Default.Position);
        Assert.All([ads.Banners.Default.Identifier, ads.Interstitials.Default.Identifier, ads.RewardedVideos.Default.Identifier],
            id => Assert.NotEmpty(id));
        Assert.Single(ads.Banners.Custom);
        Assert.Single(ads.Interstitials.Custom);
        Assert.Single(ads.RewardedVideos.Custom);
        Assert.True(ads.Interstitials.Default.IsShowAdBreakPopup);
        Assert.True(ads.Interstitials.Default.Intervals.delayOnStart > 0f);
        Assert.True(ads.Interstitials.Default.Intervals.delayBetweenAds > 0f);
        Assert.NotEmpty(ads.Interstitials.Default.IntervalsCustom);
        Assert.Equal(1f, ads.HouseAds.FillRate);
    }

    [Theory]
    [InlineData("ads", Remove, "ads: is required")]
    [InlineData("ads.adsEnabledPrefKey", "\"\"", "ads.adsEnabledPrefKey: must not be empty")]
    [InlineData("ads.autoInitialize", "1", "ads.autoInitialize: must be true or false")]
    [InlineData("ads.isShowBannerOverlay", Remove, "ads.isShowBannerOverlay: is required")]
    [InlineData("ads.banners.default.position", "\"left\"", "ads.banners.default.position: must be \"top\" or \"bottom\"")]
    [InlineData("ads.banners.custom", Remove, "ads.banners.custom: is required")]
    [InlineData("ads.banners.custom.0.identifier", Remove, "ads.banners.custom[0].identifier: is required")]
    [InlineData("ads.interstitials.default.intervals.delayOnStart", "-1", "ads.interstitials.default.intervals.delayOnStart: must be 0 or more")]
    [InlineData("ads.interstitials.default.intervals.delayBetweenAds", "1e9", "ads.interstitials.default.intervals.delayBetweenAds: must be at most 86400")]
    [InlineData("ads.interstitials.default.intervalsCustom.0.afterMinutes", "-5",
        "ads.interstitials.default.intervalsCustom[0].afterMinutes: must be 0 or more")]
    [InlineData("ads.rewardedVideos.default.isShowAdBreakPopup", "\"yes\"", "ads.rewardedVideos.default.isShowAdBreakPopup: must be true or false")]
    [InlineData("ads.spinner.adsBreakCountingTicks", "0", "ads.spinner.adsBreakCountingTicks: must be at least 1")]
    [InlineData("ads.spinner.timeToShow", "-4", "ads.spinner.timeToShow: must be 0 or more")]
    [InlineData("ads.houseAds.fillRate", "1.5", "ads.houseAds.fillRate: must be from 0 to 1")]
    [InlineData("ads.houseAds.loadSeconds", "[2, 1]", "ads.houseAds.loadSeconds[1]: must be at least the shortest time")]
    [InlineData("ads.houseAds.loadSeconds", "[1]", "ads.houseAds.loadSeconds: must have 2 numbers [shortest, longest]")]
    [InlineData("ads.houseAds.rewardedVideoSeconds", "0", "ads.houseAds.rewardedVideoSeconds: must be greater than 0")]
    [InlineData("ads.houseAds.latency", "1", "ads.houseAds.latency: is not a known setting (check its spelling and section)")]
    public void A_bad_or_missing_ads_value_is_reported_by_its_path(string path, string value, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => SceneDataLoader.Parse(Edited(path, value)));

        Assert.Equal(message, error.Message);
    }
}
