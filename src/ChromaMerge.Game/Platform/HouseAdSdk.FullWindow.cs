/*
 * Runs loading, showing and closing of interstitial and rewarded ads, with one slot per kind and
 * id in _fullWindow. A slot goes from Empty or Failed to Loading, then Ready, Showing and back to
 * Empty. LoadFullWindow submits to the worker, CompleteFullWindow takes the answer, and
 * ShowFullWindow opens a HouseAdView that reports back through the OnView methods. ShowingView is
 * shared by both kinds, so one ad at a time is on screen. Events caused by a call or a press are
 * posted to the dispatcher; those for answers are raised at once.
 */
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

public sealed partial class HouseAdSdk
{
    /// <summary>State of one full-window ad id, as the debugger lists it.</summary>
    public enum SlotState
    {
        Empty = 0,
        Loading = 1,
        Ready = 2,
        Showing = 3,
        Failed = 4,
    }

    private sealed class FullWindowSlot(HouseAdKind kind, string adUnitId)
    {
        public HouseAdKind Kind { get; } = kind;

        public string AdUnitId { get; } = adUnitId;

        public SlotState State { get; set; }

        /// <summary>
        /// Number of the latest load, taken from the counter shared with banners; an answer must
        /// carry the same number to be accepted.
        /// </summary>
        public int Generation { get; set; }

        public HouseAdCreative? Creative { get; set; }
    }

    /// <summary>The state of a full-window ad id (<see cref="SlotState.Empty"/> when it was never asked for).</summary>
    public SlotState StateOf(HouseAdKind kind, string adUnitId) =>
        _fullWindow.TryGetValue(Key(kind, adUnitId), out var slot) ? slot.State : SlotState.Empty;

    /// <summary>
    /// The kind is part of the key, so one id used for both kinds has two slots, such as "0:main"
    /// and "1:main".
    /// </summary>
    private static string Key(HouseAdKind kind, string adUnitId) => (int)kind + ":" + adUnitId;

    private bool IsReady(HouseAdKind kind, string adUnitId) => StateOf(kind, adUnitId) == SlotState.Ready;

    private void LoadFullWindow(HouseAdKind kind, string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
            return;
        var key = Key(kind, adUnitId);
        if (!_fullWindow.TryGetValue(key, out var slot))
        {
            slot = new FullWindowSlot(kind, adUnitId);
            _fullWindow[key] = slot;
        }

        // The slot stays Empty here, so the same id can be loaded normally once the SDK is ready.
        if (!IsInitialized)
        {
            Post(() => RaiseLoadFailed(kind, adUnitId, AdErrorCode.SdkNotInitialized));
            return;
        }

        // A second request while one is on its way or on screen is the same ad; one for a ready ad hears so again.
        if (slot.State is SlotState.Loading or SlotState.Showing)
            return;
        if (slot.State == SlotState.Ready)
        {
            Post(() => RaiseLoaded(kind, adUnitId));
            return;
        }

        slot.State = SlotState.Loading;
        slot.Generation = ++_generation;
        LogInfo($"loading {kind} '{adUnitId}'");
        Submit(kind, adUnitId, slot.Generation);
    }

    private void CompleteFullWindow(HouseAdAnswer answer)
    {
        var request = answer.Request;
        // Takes an answer only for the load the slot is still waiting for; anything else is
        // dropped without an event.
        if (!_fullWindow.TryGetValue(Key(request.Kind, request.AdUnitId), out var slot)
            || slot.Generation != request.Generation || slot.State != SlotState.Loading)
            return;
        if (answer.Filled)
        {
            slot.State = SlotState.Ready;
            slot.Creative = answer.Creative;
            LogInfo($"{request.Kind} '{request.AdUnitId}' loaded");
            Raise(() => RaiseLoaded(request.Kind, request.AdUnitId));
            return;
        }

        slot.State = SlotState.Failed;
        LogInfo($"{request.Kind} '{request.AdUnitId}' failed to load ({answer.ErrorCode})");
        Raise(() => RaiseLoadFailed(request.Kind, request.AdUnitId, answer.ErrorCode));
    }

    private void RaiseLoaded(HouseAdKind kind, string adUnitId)
    {
        if (kind == HouseAdKind.Interstitial)
            Each(OnInterstitialLoaded, h => h(adUnitId));
        else
            Each(OnRewardedAdLoaded, h => h(adUnitId));
    }

    private void RaiseLoadFailed(HouseAdKind kind, string adUnitId, int errorCode)
    {
        if (kind == HouseAdKind.Interstitial)
            Each(OnInterstitialLoadFailed, h => h(adUnitId, errorCode));
        else
            Each(OnRewardedAdLoadFailed, h => h(adUnitId, errorCode));
    }

    private void ShowFullWindow(HouseAdKind kind, string adUnitId, string? placement)
    {
        _fullWindow.TryGetValue(Key(kind, adUnitId), out var slot);
        // The pattern also matches a null slot, so an unknown id is NotReady. That test comes
        // first: asking again for the ad on screen gives NotReady, as its state is Showing, while
        // another loaded ad gives AlreadyShowing and stays Ready for later.
        var error = slot is not { State: SlotState.Ready } ? AdErrorCode.NotReady
            : ShowingView.Exists() ? AdErrorCode.AlreadyShowing
            : 0;
        // A ready slot without a creative is refused too; its error is still 0, so NotReady is
        // reported in its place.
        if (error != 0 || slot?.Creative is null)
        {
            LogInfo($"{kind} '{adUnitId}' cannot show ({(error != 0 ? error : AdErrorCode.NotReady)})");
            Post(() =>
            {
                if (kind == HouseAdKind.Interstitial)
                    Each(OnInterstitialDisplayFailed, h => h(adUnitId, error != 0 ? error : AdErrorCode.NotReady));
                else
                    Each(OnRewardedAdDisplayFailed, h => h(adUnitId, error != 0 ? error : AdErrorCode.NotReady));
            });
            return;
        }

        // OnViewClosed empties the slot only from Showing, so the state must be set for the id to
        // be loadable again after closing.
        slot.State = SlotState.Showing;
        LogInfo($"showing {kind} '{adUnitId}'" + (string.IsNullOrEmpty(placement) ? "" : $" at '{placement}'"));
        ShowingView = HouseAdView.Open(this, kind, adUnitId, slot.Creative, settings);
        Post(() =>
        {
            if (kind == HouseAdKind.Interstitial)
                Each(OnInterstitialDisplayed, h => h(adUnitId));
            else
                Each(OnRewardedAdDisplayed, h => h(adUnitId));
        });
    }

    /// <summary>The player pressed the ad itself.</summary>
    internal void OnViewClicked(HouseAdView view)
    {
        var id = view.AdUnitId;
        Post(() =>
        {
            if (view.Kind == HouseAdKind.Interstitial)
                Each(OnInterstitialClicked, h => h(id));
            else
                Each(OnRewardedAdClicked, h => h(id));
        });
    }

    /// <summary>A rewarded video ran to its end.</summary>
    internal void OnViewRewarded(HouseAdView view)
    {
        var id = view.AdUnitId;
        // The reward is fixed at one of "coins"; the view's Rewarded flag keeps it to one call per
        // ad.
        Post(() => Each(OnRewardedAdReceivedReward, h => h(id, new AdReward("coins", 1))));
    }

    /// <summary>The player closed the ad: the id is empty again until its next load.</summary>
    internal void OnViewClosed(HouseAdView view)
    {
        // Cleared before the hidden event is posted, so a listener to that event can show another
        // ad at once.
        if (ReferenceEquals(ShowingView, view))
            ShowingView = null;
        if (_fullWindow.TryGetValue(Key(view.Kind, view.AdUnitId), out var slot) && slot.State == SlotState.Showing)
        {
            slot.State = SlotState.Empty;
            // A creative serves one showing; the next one needs a new load.
            slot.Creative = null;
        }

        var id = view.AdUnitId;
        LogInfo($"{view.Kind} '{id}' closed");
        Post(() =>
        {
            if (view.Kind == HouseAdKind.Interstitial)
                Each(OnInterstitialHidden, h => h(id));
            else
                Each(OnRewardedAdHidden, h => h(id));
        });
    }
}
