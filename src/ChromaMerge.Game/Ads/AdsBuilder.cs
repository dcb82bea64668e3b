/*
 * Turns the ads section of the scene data into live objects. Build enters the world's singleton
 * scope, adds the SDK and the spinner if they are missing, and then creates the manager with
 * settings from CreateSettings. That order means the SDK and spinner exist before the manager,
 * which may start the ads as it awakes. Component fields are filled in the AddComponent callbacks,
 * and the spinner's objects are all built before LoadingScreenPopup is given references to them.
 */
using System.Numerics;
using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Timing;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Ads;

/// <summary>
/// Builds the advertising objects of the game scene: the house-ad SDK, the ad-break spinner and the ads
/// manager with its units from the scene data. All three outlive the scene; a reload builds nothing twice.
/// </summary>
public static class AdsBuilder
{
    public const string ManagerName = "AdNetworksManager";
    public const string SpinnerName = "LoadingScreenPopup";
    public const int SpinnerSortingOrder = 250;

    public static void Build(World world, AdsSection ads)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ads);
        // Comes before the spinner check below, since LoadingScreenPopup.instance is read without
        // naming a world.
        Util.SingletonScope.Enter(world);
        // Inactive objects are searched too, so a switched-off SDK counts as present and no second
        // one is added.
        if (world.FindComponent<HouseAdSdk>(includeInactive: true) is null)
        {
            world.CreateObject(HouseAdSdk.CallbacksObjectName).AddComponent<HouseAdSdk>(s =>
            {
                s.settings = ads.HouseAds;
                s.settleWorkerEachFrame = world.Services.Monotonic is ManualClock;
                // Seeded from the clock, not the game's random: the ads must not change the sequence of shapes.
                s.seed = (int)(world.Services.Utc.UtcNow.Ticks & int.MaxValue);
            });
        }

        if (LoadingScreenPopup.instance is null)
            BuildSpinner(world, ads.Spinner);
        // AwakeSingleton reads the settings and switches, so they are assigned in the callback and
        // not after AddComponent returns.
        world.CreateObject(ManagerName).AddComponent<AdNetworksManager>(m =>
        {
            m.settingsDefault = CreateSettings(ads);
            // AdsEnabled uses this key on each read and write; changing it in the scene data
            // leaves the player's earlier stored choice behind, and a missing key reads as
            // enabled.
            m.adsEnabledPrefKey = ads.AdsEnabledPrefKey;
            m.autoInitialize = ads.AutoInitialize;
            m.isShowBannerOverlay = ads.IsShowBannerOverlay;
            m.isShowBannerOverlayAlways = ads.IsShowBannerOverlayAlways;
            m.isMediationDebugging = ads.IsMediationDebugging;
        });
    }

    /// <summary>Fresh units from the scene data: a unit keeps state, so every manager gets its own.</summary>
    public static AdsSettings CreateSettings(AdsSection ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        // Custom units keep their scene order. This matters when names repeat, because GetAdUnit
        // returns the first match.
        return new AdsSettings(
            new AdUnitsBanners(Banner(ads.Banners.Default), [.. ads.Banners.Custom.Select(Banner)]),
            new AdUnitsInterstitials(FullWindow<MediatedInterstitialAdUnit>(ads.Interstitials.Default),
                [.. ads.Interstitials.Custom.Select(FullWindow<MediatedInterstitialAdUnit>)]),
            new AdUnitsRewardeds(FullWindow<MediatedRewardedAdUnit>(ads.RewardedVideos.Default),
                [.. ads.RewardedVideos.Custom.Select(FullWindow<MediatedRewardedAdUnit>)]));
    }

    private static MediatedBannerUnit Banner(BannerUnitSection s) => new()
    {
        _name = s.Name,
        identifier = s.Identifier,
        adPosition = s.Position,
        isShowOnLoad = s.IsShowOnLoad,
    };

    /// <summary>
    /// One method serves interstitials and rewarded videos: the new() constraint creates the unit,
    /// and AdUnitDelayed supplies the interval and ad-break fields. Each unit gets its own
    /// IntervalsSettings, with the custom intervals spread into a new collection.
    /// </summary>
    private static T FullWindow<T>(FullWindowUnitSection s) where T : AdUnitDelayed, new() => new()
    {
        _name = s.Name,
        identifier = s.Identifier,
        _isShowAdsBreakPopup = s.IsShowAdBreakPopup,
        intervals = new IntervalsSettings { intervals = s.Intervals, intervalsCustom = [.. s.IntervalsCustom] },
    };

    /// <summary>A dimmed screen with a card: pulsing dots while it waits, and the countdown of an ad break.</summary>
    private static void BuildSpinner(World world, SpinnerSection spinner)
    {
        // The popup component goes on this root, while the dimmed panel is a child handed to it
        // separately.
        var root = Canvas(world, SpinnerName, SpinnerSortingOrder);
        var panel = Fill(root, "Panel");
        Solid(panel, UiPalette.Overlay);
        var card = Element(panel, "Card", Vector2.Zero, new Vector2(360f, 260f));
        Sliced(card, UiSprites.Panel, UiPalette.PopupCard);
        var waiting = Element(card, "WaitingPanel", Vector2.Zero, new Vector2(320f, 120f));
        Label(waiting, "Title", "LOADING", 28, UiPalette.Text, new Vector2(0f, 30f), new Vector2(320f, 40f), bold: true, shadow: true);
        Label(waiting, "Hint", "The game goes on in a moment", 17, UiPalette.SoftText, new Vector2(0f, -14f), new Vector2(320f, 26f));
        // The dots hang on the card, not on WaitingPanel, so hiding that panel leaves them
        // visible. At 82 below the centre and 30 high they span -97 to -67, under both panels,
        // which end at -60.
        var dots = Element(card, "Dots", new Vector2(0f, -82f), new Vector2(120f, 30f));
        var dotImages = new Image[3];
        // The offsets are -34, 0 and 34, and a width of 22 leaves gaps of 12. Subtracting 1
        // centres exactly three dots; another count needs another offset.
        for (var i = 0; i < dotImages.Length; i++)
            dotImages[i] = Picture(Element(dots, "Dot", new Vector2((i - 1) * 34f, 0f), new Vector2(22f, 22f)), UiSprites.Circle, UiPalette.Text);
        dots.AddComponent<SpinnerDots>(d => d.dots = dotImages);
        var counter = Element(card, "CounterPanel", new Vector2(0f, 10f), new Vector2(320f, 140f));
        Label(counter, "AdBreak", "AD BREAK", 30, UiPalette.Gold, new Vector2(0f, 48f), new Vector2(320f, 40f), bold: true, shadow: true);
        // Starts empty; the reference is kept because the popup receives it as its countdown text.
        var countdown = Label(counter, "Countdown", "", 58, UiPalette.Text, new Vector2(0f, -16f), new Vector2(200f, 68f), bold: true, shadow: true);
        // CounterPanel and WaitingPanel overlap on the card, so the counter starts hidden and the
        // waiting text is what shows first.
        counter.SetActive(false);
        // Added last, when the panels and the label it refers to exist. The timings come straight
        // from the scene data, with no range check here.
        root.AddComponent<LoadingScreenPopup>(p =>
        {
            p._panel = panel;
            p._counterPanel = counter;
            p._waitingPanel = waiting;
            p._textCountdown = countdown;
            p._timeToShowBefore = spinner.TimeToShowBefore;
            p._timeAdsBreakCounting = spinner.TimeAdsBreakCounting;
            p._adsBreakCountingTicks = spinner.AdsBreakCountingTicks;
            p._timeToShow = spinner.TimeToShow;
        });
    }
}
