/*
 * Holds the banner, interstitial and rewarded video collections and passes the set-up, tear-down
 * and debug calls on to them in that order. The constructor refuses a null collection, so the
 * forwarding methods call them without checks. The collections are built by the caller, but
 * Dispose here ends them too.
 */
using ChromaMerge.Game.Ads;

namespace AdNetworks;

/// <summary>Which ad units exist: one collection per type.</summary>
public sealed class AdsSettings
{
    public AdUnitsBanners _bannerUnits;
    public AdUnitsInterstitials _interstitialUnits;
    public AdUnitsRewardeds _rewardedVideoUnits;
    public bool _isDebug;

    public AdsSettings(AdUnitsBanners bannerUnits, AdUnitsInterstitials interstitialUnits, AdUnitsRewardeds rewardedVideoUnits)
    {
        _bannerUnits = bannerUnits ?? throw new ArgumentNullException(nameof(bannerUnits));
        _interstitialUnits = interstitialUnits ?? throw new ArgumentNullException(nameof(interstitialUnits));
        _rewardedVideoUnits = rewardedVideoUnits ?? throw new ArgumentNullException(nameof(rewardedVideoUnits));
    }

    public AdUnitsBanners bannerUnits => _bannerUnits;

    public AdUnitsInterstitials interstitialUnits => _interstitialUnits;

    public AdUnitsRewardeds rewardedVideoUnits => _rewardedVideoUnits;

    public void Initialize(bool GDPRConcent, AdNetworksManager caller)
    {
        _bannerUnits.Initialize(GDPRConcent, caller);
        _interstitialUnits.Initialize(GDPRConcent, caller);
        _rewardedVideoUnits.Initialize(GDPRConcent, caller);
    }

    public void Dispose()
    {
        _bannerUnits.Dispose();
        _interstitialUnits.Dispose();
        _rewardedVideoUnits.Dispose();
    }

    /// <summary>
    /// The getter returns the last value set here, false before that, and does not ask the
    /// collections. A value set on one collection directly therefore does not show up here.
    /// </summary>
    public bool isNotReadyDebug
    {
        get => _isDebug;
        set
        {
            _isDebug = value;
            _bannerUnits.isNotReadyDebug = value;
            _interstitialUnits.isNotReadyDebug = value;
            _rewardedVideoUnits.isNotReadyDebug = value;
        }
    }
}
