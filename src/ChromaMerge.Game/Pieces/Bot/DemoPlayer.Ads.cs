using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Pieces.Bot;

public sealed partial class DemoPlayer
{
    private int _adFrames;
    private int _adClickFrames;
    private HouseAdSdk? _ads;
    private HouseAdView? _video;

    /// <summary>
    /// While the ad-break spinner or a full-window ad is up the player only waits, and once the ad's close button
    /// has shown for <see cref="DemoPlayerPacing.AdPatienceFrames"/> it clicks it. A rewarded video it watches to its
    /// end, then closes it after <see cref="DemoPlayerPacing.RewardedPatienceFrames"/>. True while an ad holds the screen.
    /// </summary>
    private bool HandleAd(World world)
    {
        // The SDK lives as long as the world; looked up once rather than every frame.
        if (!_ads.Exists())
            _ads = world.FindComponent<HouseAdSdk>();
        var view = _ads?.ShowingView;
        NoticeVideo(view);
        if (view is null && LoadingScreenPopup.instance is not { isShowing: true })
        {
            _adFrames = 0;
            if (_adClickFrames > 0)
            {
                Pointer.Release();
                _adClickFrames = 0;
            }

            return false;
        }

        if (_adClickFrames > 0)
        {
            if (++_adClickFrames > ClickFrames)
            {
                Pointer.Release();
                _adClickFrames = 0;
            }

            return true;
        }

        if (Pointer.Held)
            Pointer.Release();
        if (view is not { CanClose: true } || view.CloseButton?.Object.GetComponent<Engine.UI.RectTransform>() is not { } close)
            return true;
        // A video's button skips it before its end, which forfeits the reward.
        var rewarded = view.Kind == HouseAdKind.Rewarded;
        if (rewarded && !view.Rewarded)
            return true;
        if (++_adFrames > (rewarded ? Pacing.RewardedPatienceFrames : Pacing.AdPatienceFrames))
        {
            Pointer.Press(close.ScreenRect.Center);
            _adClickFrames = 1;
        }

        return true;
    }

    // A rewarded video coming up and going, for the undo and the continue offer that wait on one.
    private void NoticeVideo(HouseAdView? view)
    {
        var video = view is { Kind: HouseAdKind.Rewarded } ? view : null;
        if (ReferenceEquals(video, _video))
            return;
        if (_video is not null)
            Act(DemoPlayerAct.VideoClosed);
        _video = video;
        if (video is not null)
        {
            _videosShown++;
            Act(DemoPlayerAct.VideoShown);
        }
    }
}
