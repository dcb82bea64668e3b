using System.Globalization;
using AdNetworks;

namespace ChromaMerge.Game.Ads;

public sealed partial class AdNetworksManager
{
    public void ShowInterstitial() => _ShowInterstitial(null, "", false, "");

    public void ShowInterstitial(string identifier) => _ShowInterstitial(null, identifier, false, "");

    public void ShowInterstitial(string identifier, string placement) => _ShowInterstitial(null, identifier, false, placement);

    /// <summary>Shows the default interstitial; <paramref name="onAdClosed"/> runs only if one was shown and has closed.</summary>
    public void ShowInterstitial(Action? onAdClosed) => _ShowInterstitial(onAdClosed, "", false, "");

    public void ShowInterstitial(Action? onAdClosed, string identifier) => _ShowInterstitial(onAdClosed, identifier, false, "");

    public void ShowInterstitial(Action? onAdClosed, string identifier, string placement) =>
        _ShowInterstitial(onAdClosed, identifier, false, placement);

    /// <summary>
    /// Forcing reaches only the unit's own Show; the ads-enabled, initialisation and rewarded-video
    /// checks still apply.
    /// </summary>
    public void ShowInterstitial(bool isForced, string identifier) => _ShowInterstitial(null, identifier, isForced, "");

    public void ShowInterstitial(bool isForced, Action? onAdClosed) => _ShowInterstitial(onAdClosed, "", isForced, "");

    public void ShowInterstitial(bool isForced, Action? onAdClosed, string identifier, string placement) =>
        _ShowInterstitial(onAdClosed, identifier, isForced, placement);

    private void _ShowInterstitial(Action? onAdClosed, string identifier, bool isForced, string placement)
    {
        Log("### ADS: Inter");
        if (!AdsEnabled)
        {
            Log("### NoAds");
            return;
        }

        if (!IsInitialized || _unitsPending)
        {
            Log("### ADS: Not init");
            return;
        }

        if (IsShowingRewardedVideo())
        {
            Log("### ADS: Not show interstitial! (Rewarded is showing now!)");
            return;
        }

        if (GetInterstitial(identifier) is not { } unit)
            return;
        if (LoadingScreenPopup.instance is { } spinner)
            spinner.isAdsBreak = unit.isShowAdBreakPopup;
        unit.SetPlacement(placement);
        unit.Show(onAdClosed, isForced);
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onRewardVideoWatched"/> gets true once when it was watched to the
    /// end, false when it was closed early or could not show. Dropped (never called) before initialisation.
    /// The ads-enabled flag does not hold rewarded videos back.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? onRewardVideoWatched, string identifier = "", bool isForced = false, string placement = "")
    {
        Log("### ADS: Rew");
        if (!IsInitialized || _unitsPending)
            return;
        if (GetRewardedVideo(identifier) is not { } unit)
            return;
        if (LoadingScreenPopup.instance is { } spinner)
            spinner.isAdsBreak = unit.isShowAdBreakPopup;
        unit.SetPlacement(placement);
        unit.Show(onRewardVideoWatched, isForced);
    }

    public bool RewardedVideoLoaded(string name = "") => IsInitialized && GetRewardedVideo(name) is { } unit && unit.IsLoaded();

    public bool IsRewardedVideoReady(string identifier = "") => RewardedVideoLoaded(identifier);

    /// <summary>Shows a banner, waiting for initialisation first when needed (each early call waits on its own).</summary>
    public void ShowBanner(string unitName = "", string placement = "", bool isForced = false)
    {
        Log("#ADS: Show Banner (s) " + unitName + " " + placement + " " + World.Time.Time.ToString(CultureInfo.InvariantCulture));
        if (IsInitialized && _unitsPending)
        {
            // The units start again in a moment and show it then.
            Log("#ADS: Show Banner once the ads have restarted");
            _bannerWanted = (unitName, placement);
            return;
        }

        if (IsInitialized)
        {
            if (AdsEnabled)
            {
                _bannerWanted = (unitName, placement);
                if (GetBanner(unitName) is { } unit)
                {
                    unit.SetPlacement(placement);
                    unit.Show(isForced);
                }
            }
            else
            {
                LogWarning("#ADS: Calling banner but ads are not enabled");
            }

            return;
        }

        if (_adsSettingsToUse?.bannerUnits.GetAdUnit(unitName) is { } early)
            early.SetPlacement(placement);
        // Every early request is carried out once the ads are ready, in order; they share one waiting routine, so
        // a game that waits long for consent does not gather a routine per request.
        _bannerRequestsBeforeInit.Add((unitName, placement, isForced));
        if (_bannerWait is { IsRunning: true })
        {
            Log("#ADS: Waiting for init");
            return;
        }

        _bannerWait = StartRoutine(WaitForInit(ShowBannersRequestedBeforeInit));
    }

    private void ShowBannersRequestedBeforeInit()
    {
        // Works on a copy and empties the list first, because ShowBanner adds to that same list
        // whenever it finds the ads not initialised, and changing a list while looping over it
        // throws.
        var requests = _bannerRequestsBeforeInit.ToArray();
        _bannerRequestsBeforeInit.Clear();
        foreach (var (unitName, placement, isForced) in requests)
        {
            Log("#ADS: Show Banner after waitInit ");
            ShowBanner(unitName, placement, isForced);
        }
    }

    public void HideBanner()
    {
        Log("#ADS: Hide Banner ? " + (IsInitialized ? "True" : "False"));
        _bannerWanted = null;
        // A request still waiting for the start is withdrawn too: the screen that asked for it has gone.
        _bannerRequestsBeforeInit.Clear();
        if (!IsInitialized || _adsSettingsToUse is null || _unitsPending)
            return;
        foreach (var unit in _adsSettingsToUse.bannerUnits.All())
            unit.Hide();
        if (isShowBannerOverlay && !isShowBannerOverlayAlways)
            _showBannerOverlayNow = false;
    }

    public void DisableAds()
    {
        // Clearing the flag also stops queued banners: when replayed they meet the ads-enabled
        // test in ShowBanner and only log a warning, unless the flag has been set again by then.
        AdsEnabled = false;
        HideBanner();
    }

    public bool IsBannerShowing() => IsInitialized && _adsSettingsToUse is { } s && s.bannerUnits.isShowing;

    public bool IsShowingInterstitial() => IsInitialized && _adsSettingsToUse is { } s && s.interstitialUnits.isShowing;

    /// <summary>
    /// Reads the status the unit has stored, whereas the rewarded check calls the unit's IsLoaded;
    /// the unit's debug flag can make a loaded ad count as not ready.
    /// </summary>
    public bool IsInterstitialLoaded(string identifier = "") =>
        IsInitialized && GetInterstitial(identifier) is { } unit && unit.storedStatus == LoadStatus.loaded && !unit.isNotReadyDebug;

    /// <summary>
    /// Needs only the settings, not initialisation, unlike the banner and interstitial checks.
    /// </summary>
    public bool IsShowingRewardedVideo() => _adsSettingsToUse is { } s && s.rewardedVideoUnits.isShowing;

    /// <summary>
    /// Null means not initialised, no settings or no matching unit; callers here treat the three
    /// alike.
    /// </summary>
    public MediatedBannerUnit? GetBanner(string name) => IsInitialized ? _adsSettingsToUse?.bannerUnits.GetAdUnit(name) : null;

    public MediatedInterstitialAdUnit? GetInterstitial(string name) =>
        IsInitialized ? _adsSettingsToUse?.interstitialUnits.GetAdUnit(name) : null;

    public MediatedRewardedAdUnit? GetRewardedVideo(string name) =>
        IsInitialized ? _adsSettingsToUse?.rewardedVideoUnits.GetAdUnit(name) : null;

    public MediatedBannerUnit? banner => GetBanner("");

    public MediatedInterstitialAdUnit? interstitial => GetInterstitial("");

    public MediatedRewardedAdUnit? rewardedVideo => GetRewardedVideo("");
}
