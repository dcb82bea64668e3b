namespace ChromaMerge.Game.Platform;

/// <summary>
/// The ad-mediation SDK as the ads code reaches it. Calls are made on the frame thread and return at once;
/// every event is raised later on the frame thread, never inside the call that caused it. An event's ad-unit
/// id is the identifier the request named.
/// </summary>
public interface IAdMediationSdk
{
    bool IsInitialized { get; }

    /// <summary>The user's answer to the ads consent; nothing personal is asked for without it.</summary>
    void SetHasUserConsent(bool hasUserConsent);

    /// <summary>Starts the SDK; <see cref="OnSdkInitialized"/> follows when it is ready.</summary>
    void Initialize();

    event Action<AdSdkConfiguration>? OnSdkInitialized;

    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null);

    event Action<string>? OnInterstitialLoaded;

    event Action<string, int>? OnInterstitialLoadFailed;

    event Action<string, int>? OnInterstitialDisplayFailed;

    event Action<string>? OnInterstitialDisplayed;

    event Action<string>? OnInterstitialClicked;

    event Action<string>? OnInterstitialHidden;

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null);

    event Action<string>? OnRewardedAdLoaded;

    event Action<string, int>? OnRewardedAdLoadFailed;

    event Action<string>? OnRewardedAdDisplayed;

    event Action<string, int>? OnRewardedAdDisplayFailed;

    event Action<string>? OnRewardedAdHidden;

    event Action<string>? OnRewardedAdClicked;

    event Action<string, AdReward>? OnRewardedAdReceivedReward;

    /// <summary>Creates (and so starts loading) the banner of an id; a second create of the same id is ignored.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerPlacement(string adUnitId, string placement);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);

    event Action<string>? OnBannerLoaded;

    event Action<string, int>? OnBannerLoadFailed;

    event Action<string>? OnBannerClicked;

    event Action<string>? OnBannerExpanded;

    event Action<string>? OnBannerCollapsed;
}
