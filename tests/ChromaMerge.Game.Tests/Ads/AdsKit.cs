using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Tests.Ads;

/// <summary>Helpers for tests that play the real ads: wait until they have started and every unit has loaded.</summary>
internal static class AdsKit
{
    public const int MaxFrames = 600;

    public static AdNetworksManager Manager => AdNetworksManager.instance ?? throw new InvalidOperationException("No ads manager.");

    public static HouseAdSdk Sdk(World world) =>
        world.FindComponent<HouseAdSdk>() ?? throw new InvalidOperationException("No house-ad SDK.");

    /// <summary>The manager is initialised, every unit with an identifier has loaded and no answer is on its way.</summary>
    public static bool IsSettled(World world)
    {
        var manager = AdNetworksManager.instance;
        if (manager is not { IsInitialized: true } || manager.adUnitsCurrent is not { } settings)
            return false;
        var sdk = world.FindComponent<HouseAdSdk>();
        if (sdk is null || sdk.PendingRequests > 0 || AllInOneMainThreadDispatcher.PendingCount > 0)
            return false;
        // With ads off only rewarded videos load.
        // The banner's backing strip is built a few frames after it is first switched on.
        if (manager.bannerOverlayObject is { ActiveSelf: true } overlay && overlay.GetComponent<BannerOverlay>() is { strip: null })
            return false;
        // A banner asked for before it had loaded shows as soon as it has.
        return Units(settings).All(u => !u.isIdentifierValid || u.storedStatus == LoadStatus.loaded
            || (u.unitType == AdUnitType.banner && u.storedStatus == LoadStatus.showing)
            || (!manager.AdsEnabled && u.unitType != AdUnitType.rewarded_video));
    }

    public const string PlayBannerId = "house-banner-play";

    /// <summary>The SDK has the banner of <paramref name="adUnitId"/> on screen: loaded, its strip active in the scene.</summary>
    public static bool ShowsBanner(World world, string adUnitId = PlayBannerId) =>
        world.FindComponent<HouseAdSdk>() is { } sdk && sdk.BannerStateOf(adUnitId) == HouseAdSdk.SlotState.Showing
        && sdk.BannerView(adUnitId) is { } view && view.Object.ActiveInHierarchy;

    /// <summary>No banner of the SDK is on screen.</summary>
    public static bool ShowsNoBanner(World world) =>
        world.FindComponent<HouseAdSdk>() is not { } sdk || sdk.Units().All(u => u.Kind != HouseAdKind.Banner || !ShowsBanner(world, u.AdUnitId));

    public static IEnumerable<AdUnit> Units(AdsSettings settings) =>
        settings.bannerUnits.All().Cast<AdUnit>()
            .Concat(settings.interstitialUnits.All())
            .Concat(settings.rewardedVideoUnits.All());

    /// <summary>Waits out the ad-break spinner and closes the full-window ad behind it, as a player would; nothing when none comes.</summary>
    public static void CloseAnyAd(HeadlessGame game)
    {
        if (!game.Host.RunUntil(() => LoadingScreenPopup.instance is not { isShowing: true }, MaxFrames))
            throw new InvalidOperationException("The ad-break spinner did not go.");
        if (game.World.FindComponent<HouseAdView>() is not { } view)
            return;
        if (!game.Host.RunUntil(() => view.CanClose, MaxFrames))
            throw new InvalidOperationException("The ad never offered its close button.");
        view.Close();
        game.Step(2);
    }

    /// <summary>
    /// Answers the consent as a player accepting all would (the ads of the game scene start only with the answer),
    /// steps until the ads have settled, then two frames more so the hand-over routines have ended.
    /// </summary>
    public static void Settle(HeadlessGame game)
    {
        if (GDPRConsent.instance is { _isConsentAdsSet: false } consent)
        {
            game.World.SendMessage(consent.Object.Name, "submitUserConsentAds", "true");
            game.World.SendMessage(consent.Object.Name, "submitUserConsentAnalytics", "true");
        }

        if (!game.Host.RunUntil(() => IsSettled(game.World), MaxFrames))
            throw new InvalidOperationException("The ads did not settle.");
        game.Step(2);
    }
}
