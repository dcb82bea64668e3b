/*
 * Tells ad formats apart; the number also prefixes full-window slot keys.
 */
namespace ChromaMerge.Game.Platform;

public enum HouseAdKind
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
