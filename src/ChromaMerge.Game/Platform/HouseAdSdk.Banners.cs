/*
 * Keeps one slot per banner id and takes it from request to a strip on screen. CreateBanner
 * submits a request to the worker, and the answer comes back through Deliver to CompleteBanner,
 * which builds the view or marks the slot failed. ShowBanner and HideBanner record the wish in the
 * slot and switch the view if there is one, so they may be called before loading ends. Load
 * numbers come from _generation, which full-window ads share.
 */
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

public sealed partial class HouseAdSdk
{
    private sealed class BannerSlot(string adUnitId, BannerPosition position, int generation)
    {
        public string AdUnitId { get; } = adUnitId;

        public BannerPosition Position { get; } = position;

        /// <summary>
        /// Tells two lives of one id apart: created as load 4, destroyed and created again as load
        /// 5, the id ignores the late answer to 4.
        /// </summary>
        public int Generation { get; } = generation;

        public SlotState State { get; set; } = SlotState.Loading;

        public bool WantVisible { get; set; }

        public string Placement { get; set; } = "";

        public HouseAdBannerView? View { get; set; }
    }

    /// <summary>The state of a banner id: loading, ready (hidden), showing, failed; empty when none was created.</summary>
    public SlotState BannerStateOf(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var slot))
            return SlotState.Empty;
        // A slot's stored state stops at Ready; Showing is worked out here from whether the view's
        // object is active.
        return slot.State == SlotState.Ready && slot.View.Exists() && slot.View.Object.ActiveSelf ? SlotState.Showing : slot.State;
    }

    /// <summary>The banner view of an id, or none while it is not loaded.</summary>
    public HouseAdBannerView? BannerView(string adUnitId) => _banners.TryGetValue(adUnitId, out var slot) ? slot.View : null;

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // An id already in the table is left as it is, even a failed one, so it must be destroyed
        // before it can load again or move to another edge.
        if (string.IsNullOrEmpty(adUnitId) || _banners.ContainsKey(adUnitId))
            return;
        var slot = new BannerSlot(adUnitId, position, ++_generation);
        _banners[adUnitId] = slot;
        if (!IsInitialized)
        {
            slot.State = SlotState.Failed;
            // Posted, so the listener hears of the failure after this call has returned.
            Post(() => Each(OnBannerLoadFailed, h => h(adUnitId, AdErrorCode.SdkNotInitialized)));
            return;
        }

        LogInfo($"creating banner '{adUnitId}' at {position}");
        Submit(HouseAdKind.Banner, adUnitId, slot.Generation);
    }

    public void SetBannerPlacement(string adUnitId, string placement)
    {
        if (_banners.TryGetValue(adUnitId, out var slot))
            slot.Placement = placement ?? "";
    }

    /// <summary>Shows the banner, or marks it to show as soon as it has loaded.</summary>
    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var slot))
            return;
        slot.WantVisible = true;
        if (slot.View.Exists())
            slot.View.Object.SetActive(true);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var slot))
            return;
        slot.WantVisible = false;
        if (slot.View.Exists())
            slot.View.Object.SetActive(false);
    }

    public void DestroyBanner(string adUnitId)
    {
        // Removing the slot first also cancels a load under way, as its answer then finds no slot.
        if (!_banners.Remove(adUnitId, out var slot))
            return;
        if (slot.View.Exists())
            World.Destroy(slot.View.Object);
        LogInfo($"banner '{adUnitId}' destroyed");
    }

    private void CompleteBanner(HouseAdAnswer answer)
    {
        var id = answer.Request.AdUnitId;
        if (!_banners.TryGetValue(id, out var slot) || slot.Generation != answer.Request.Generation || slot.State != SlotState.Loading)
            return;
        if (!answer.Filled)
        {
            slot.State = SlotState.Failed;
            LogInfo($"banner '{id}' failed to load ({answer.ErrorCode})");
            // Raised directly, since the answer already arrives on the dispatcher, outside the
            // call that asked for it.
            Raise(() => Each(OnBannerLoadFailed, h => h(id, answer.ErrorCode)));
            return;
        }

        slot.State = SlotState.Ready;
        slot.View = HouseAdBannerView.Create(this, id, slot.Position, answer.Request.Generation);
        // Applies the last show or hide made while the banner was loading.
        slot.View.Object.SetActive(slot.WantVisible);
        LogInfo($"banner '{id}' loaded");
        Raise(() => Each(OnBannerLoaded, h => h(id)));
    }

    internal void OnBannerViewClicked(string adUnitId) => Post(() => Each(OnBannerClicked, h => h(adUnitId)));

    /// <summary>Every id the SDK knows, with its kind and state, for the debugger.</summary>
    public IEnumerable<(HouseAdKind Kind, string AdUnitId, SlotState State)> Units()
    {
        // Runs lazily over the live dictionaries, so a caller must not add ids while it is still
        // iterating.
        foreach (var slot in _fullWindow.Values)
            yield return (slot.Kind, slot.AdUnitId, slot.State);
        foreach (var slot in _banners.Values)
            yield return (HouseAdKind.Banner, slot.AdUnitId, BannerStateOf(slot.AdUnitId));
    }
}
