/*
 * Shows one full-window ad from opening to closing and holds the game's time at zero meanwhile.
 * Open sets the fields, and BuildPicture then lays out the card, the status line, the close button
 * and, for a rewarded ad, the progress bar. Each tick adds real time to Elapsed, grants the reward
 * when the video is over and lets Refresh update the button and texts. Close is the way out for
 * both the button and Escape: it restores time, tells the SDK and destroys the canvas. The SDK
 * hears of clicks, reward and closing through its OnView methods.
 */
using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// A full-window house ad over everything: the creative on a card, a close button that an interstitial
/// offers after its countdown, and for a rewarded video a progress bar; closing a video before its end
/// earns nothing. Like an ad over a phone app, it pauses the game's time while it is up and takes every press
/// and key (Escape closes it once it may close); it counts real time itself.
/// </summary>
public sealed class HouseAdView : Component, IPointerSystem
{
    public const string ObjectName = "HouseAdView";
    public const string CloseButtonName = "HouseAdCloseButton";
    public const string CardName = "HouseAdCard";
    /// <summary>
    /// Above the banner's 130 and below the debugger's 400.
    /// </summary>
    public const int SortingOrder = 300;
    public const float BlockSize = 58f;

    private HouseAdSdk? _sdk;
    private float _closeAfter;
    private float _videoSeconds;
    private Text? _status;
    private Image? _progress;
    private SceneObject? _closeButton;
    private Text? _closeLabel;
    /// <summary>
    /// Last second written to the status line; -1 matches no real value, so the first Refresh
    /// always writes.
    /// </summary>
    private int _shownSecond = -1;
    private bool _closed;
    /// <summary>
    /// The time scale to put back, read in OnCreate before it is set to zero.
    /// </summary>
    private float _timeScaleBefore = 1f;

    public HouseAdKind Kind { get; private set; }

    public string AdUnitId { get; private set; } = "";

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>
    /// Set once, when Elapsed reaches the video's length, and never for an interstitial.
    /// </summary>
    public bool Rewarded { get; private set; }

    /// <summary>
    /// The button's visibility is the rule itself: Refresh decides it, and Close checks it for
    /// Escape as well.
    /// </summary>
    public bool CanClose => _closeButton.Exists() && _closeButton.ActiveSelf;

    public Button? CloseButton => _closeButton?.GetComponent<Button>();

    internal static HouseAdView Open(HouseAdSdk sdk, HouseAdKind kind, string adUnitId, HouseAdCreative creative, HouseAdsSettings settings)
    {
        var world = sdk.World;
        return world.Build(() =>
        {
            var root = Canvas(world, ObjectName, SortingOrder);
            root.Transform.SetParent(sdk.Transform, worldPositionStays: false);
            var view = root.AddComponent<HouseAdView>(v =>
            {
                v._sdk = sdk;
                v.Kind = kind;
                v.AdUnitId = adUnitId;
                // A negative setting means the ad can be closed at once; the video's minimum of
                // 0.1 s below keeps Refresh from dividing by zero.
                v._closeAfter = Math.Max(0f, settings.InterstitialCloseAfterSeconds);
                v._videoSeconds = Math.Max(0.1f, settings.RewardedVideoSeconds);
            });
            view.BuildPicture(creative);
            return view;
        });
    }

    private void BuildPicture(HouseAdCreative creative)
    {
        var root = Object;
        // The backdrop takes every press: nothing reaches the board through an ad.
        Solid(Fill(root, "Backdrop"), new Color(0.03f, 0.035f, 0.12f, 0.97f));
        var card = Element(root, CardName, new Vector2(0f, 30f), new Vector2(470f, 640f));
        var cardImage = Sliced(card, UiSprites.Panel, UiPalette.Card);
        var cardButton = card.AddComponent<Button>(b => b.TargetGraphic = cardImage);
        // A press on the card is only reported; the ad stays open.
        cardButton.OnClick += () => _sdk?.OnViewClicked(this);

        var badge = Element(card, "AdBadge", new Vector2(-196f, 290f), new Vector2(52f, 30f));
        Sliced(badge, UiSprites.Button, UiPalette.Gold, borderScale: 2.6f, blocksPointer: false);
        Label(badge, "Label", "AD", 16, UiPalette.CardInset, new Vector2(0f, 1f), new Vector2(52f, 30f), bold: true);
        Label(card, "Brand", "CHROMA MERGE", 18, UiPalette.SoftText, new Vector2(0f, 290f), new Vector2(300f, 30f), bold: true);

        BuildBlocks(card, creative.Pattern, new Vector2(0f, 120f));
        Label(card, "Title", creative.Title, 32, UiPalette.Text, new Vector2(0f, -40f), new Vector2(440f, 48f), bold: true, shadow: true);
        Label(card, "Body", creative.Body, 21, UiPalette.SoftText, new Vector2(0f, -130f), new Vector2(440f, 110f));
        Label(card, "Footer", Kind == HouseAdKind.Rewarded ? "Watch to the end to earn your reward" : "A word from the house",
            17, UiPalette.Accent, new Vector2(0f, -262f), new Vector2(440f, 26f));

        _status = Label(root, "Status", "", 22, UiPalette.Text, new Vector2(0f, -348f), new Vector2(460f, 32f), bold: true, shadow: true);
        if (Kind == HouseAdKind.Rewarded)
        {
            var track = Element(root, "ProgressTrack", new Vector2(0f, -392f), new Vector2(420f, 18f));
            Sliced(track, UiSprites.Button, UiPalette.CardInset, borderScale: 4f, blocksPointer: false);
            _progress = Picture(Element(track, "ProgressFill", Vector2.Zero, new Vector2(420f, 18f)), UiSprites.Button, UiPalette.SoundOn);
            _progress.Type = ImageType.Filled;
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillOrigin = FillOrigin.Left;
            _progress.FillAmount = 0f;
        }

        var close = PillButton(root, CloseButtonName, "", UiPalette.Secondary, new Vector2(-70f, -60f), new Vector2(124f, 64f), 22,
            Close, anchor: new Vector2(1f, 1f));
        // Must be stored before Refresh runs, since SetCloseVisible does nothing without the
        // button, and its label starts empty.
        _closeButton = close.Object;
        _closeLabel = _closeButton.GetComponentInChildren<Text>();
        Refresh();
    }

    private void BuildBlocks(SceneObject card, string[] pattern, Vector2 centre)
    {
        var rows = pattern.Length;
        // The widest row sets the centring; shorter rows start at the same left edge and leave
        // their right side empty.
        var columns = 0;
        foreach (var row in pattern)
            columns = Math.Max(columns, row.Length);
        var jewels = UiPalette.Jewels;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < pattern[r].Length; c++)
            {
                var mark = pattern[r][c];
                if (mark == '.')
                    continue;
                // Digits past the last jewel wrap round; '#' and any other mark take the first
                // colour.
                var colour = char.IsAsciiDigit(mark) ? jewels[(mark - '0') % jewels.Count] : jewels[0];
                // Centres the grid on the given point, with y growing upwards. For "0123" over
                // "4501" around (0, 120), the first block is at x = (0 - 1.5) * 58 = -87 and y =
                // 120 + 0.5 * 58 = 149; the last is at (87, 91). Blocks are 4 units smaller than
                // their cell, which makes the gap.
                var position = centre + new Vector2((c - (columns - 1) / 2f) * BlockSize, ((rows - 1) / 2f - r) * BlockSize);
                Picture(Element(card, "Block", position, new Vector2(BlockSize - 4f, BlockSize - 4f)), UiSprites.Block, colour);
            }
        }
    }

    protected override void OnCreate()
    {
        _timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    // The countdown and the progress move every frame while the ad is up.
    protected override void OnEnable()
    {
        Animating = true;
        World.AddPointerSystem(this);
    }

    protected override void OnDisable()
    {
        Animating = false;
        World.RemovePointerSystem(this);
    }

    /// <summary>
    /// Covers a view destroyed without Close, such as along with the SDK's object, which would
    /// otherwise leave the game frozen.
    /// </summary>
    protected override void OnDestroy() => ResumeGameTime();

    // The keys are the ad's while it is up, before any screen below sees them.
    void IPointerSystem.AfterPointerPoll(Pointer pointer)
    {
        var keys = World.Keyboard;
        // Escape is used up even while the ad may not close yet; Close then simply returns.
        if (keys.Consume(Key.Escape))
            Close();
        keys.ConsumeAll();
    }

    protected override void OnTick()
    {
        if (_closed)
            return;
        // Nothing under the ad may start the game's time again while it is up.
        World.Time.TimeScale = 0f;
        // Real time, because the scaled clock stands still here. The cap keeps a long stall from
        // skipping the ad: with a maximum of 0.25 s, a 3 s hitch adds just 0.25.
        Elapsed += Math.Min(World.Time.RealDeltaTime, World.Time.MaximumDeltaTime);
        if (Kind == HouseAdKind.Rewarded && !Rewarded && Elapsed >= _videoSeconds)
        {
            // Set before Refresh, so the bar, the label and the status line change in the same
            // tick as the reward.
            Rewarded = true;
            _sdk?.OnViewRewarded(this);
        }

        Refresh();
    }

    /// <summary>Closes the ad as its close button does; an interstitial only once its countdown is over.</summary>
    public void Close()
    {
        if (_closed || !CanClose)
            return;
        // Set first, so a second Close does nothing and a tick before the object is gone cannot
        // stop time again.
        _closed = true;
        ResumeGameTime();
        _sdk?.OnViewClosed(this);
        World.Destroy(Object);
    }

    private void ResumeGameTime()
    {
        // Restores the saved scale only if time is still stopped; a non-zero scale set by other
        // code is kept. A scale that was already 0 before the ad stays 0.
        if (World.Time.TimeScale == 0f)
            World.Time.TimeScale = _timeScaleBefore;
        // Remembers the scale now in force, because OnDestroy calls this again after Close.
        _timeScaleBefore = World.Time.TimeScale;
    }

    private void Refresh()
    {
        if (Kind == HouseAdKind.Interstitial)
        {
            var left = _closeAfter - Elapsed;
            var open = left <= 0f;
            SetCloseVisible(open, "\u2715  CLOSE");
            // Rounds up, so the countdown never reads 0 while the button is hidden: with 5 s to
            // wait and 3.2 s gone, 1.8 s are left and the line says 2.
            var second = open ? 0 : (int)MathF.Ceiling(left);
            if (second != _shownSecond && _status is not null)
            {
                _shownSecond = second;
                _status.Value = open ? "" : "You can close this ad in " + second.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        // A video can be left at any time; before its end that forfeits the reward.
        SetCloseVisible(true, Rewarded ? "\u2715  CLOSE" : "SKIP");
        if (_progress is not null)
            _progress.FillAmount = Math.Clamp(Elapsed / _videoSeconds, 0f, 1f);
        // Reaches 0 only together with Rewarded, since OnTick sets that flag first; this last
        // change of number swaps the countdown for "Reward earned!".
        var remaining = Rewarded ? 0 : (int)MathF.Ceiling(_videoSeconds - Elapsed);
        if (remaining != _shownSecond && _status is not null)
        {
            _shownSecond = remaining;
            _status.Value = Rewarded ? "Reward earned!" : "Reward in " + remaining.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    private void SetCloseVisible(bool visible, string label)
    {
        // Called on every refresh, so the button and its label are written only when they differ.
        if (!_closeButton.Exists())
            return;
        if (_closeButton.ActiveSelf != visible)
            _closeButton.SetActive(visible);
        if (_closeLabel is not null && _closeLabel.Value != label)
            _closeLabel.Value = label;
    }
}
