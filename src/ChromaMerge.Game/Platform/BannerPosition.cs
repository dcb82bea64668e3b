/*
 * Names two horizontally centred places for a banner, top and bottom.
 */
namespace ChromaMerge.Game.Platform;

public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
