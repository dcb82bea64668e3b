using System.Numerics;
using AdNetworks;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Platform;

namespace ChromaMerge.Game.Ads;

/// <summary>
/// A dark translucent strip of the banner's height at the banner's edge, under the banner, so the game's
/// picture does not show through around the ad. Built once the ads are initialised.
/// </summary>
public sealed class BannerOverlay : Component
{
    public const string ObjectName = "BannerOverlay";
    public const string BuiltObjectName = "[_] BannerOverlay";
    public const string CanvasName = "BannerOverlayCanvas";
    public const string ImageName = "ImageBannerOverlay";
    /// <summary>Just under the banner, so the screens that dim the banner dim its strip too.</summary>
    public const int SortingOrder = ChromaMerge.Game.Platform.HouseAdBannerView.SortingOrder - 1;
    public static readonly Color StripColor = new(0f, 0f, 0f, 0.7f);

    private RectTransform? _strip;
    private CanvasScaler? _scaler;

    /// <summary>The banner's height in pixels on this screen.</summary>
    public float BannerHeight => ScreenDensity.BannerHeightPixels(World);

    public RectTransform? strip => _strip;

    protected override void OnFirstFrame() => StartRoutine(WaitAndCreate());

    protected override void OnTick()
    {
        // The window may change size; the strip follows, as the phone's layout would on rotation.
        if (_strip is null || _scaler is null)
            return;
        _scaler.ReferenceResolution = new Vector2(World.ScreenWidth, World.ScreenHeight);
        // Width 0 is relative to the anchors, which span the full width, so only the height needs
        // to follow the screen.
        _strip.SizeDelta = new Vector2(0f, BannerHeight);
    }

    private IEnumerator<Wait> WaitAndCreate()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        // The manager may not exist yet; a null instance fails the pattern and the wait goes on.
        yield return Wait.UntilState(static () => AdNetworksManager.instance is { IsInitialized: true });
        Create();
    }

    public void Create()
    {
        // The strip doubles as the built mark, so calling Create again, by hand or from the
        // routine, adds no second canvas.
        if (_strip is not null)
            return;
        // Read once, at build time: a later change of adPosition does not move the strip. With no
        // manager or banner it goes to the bottom.
        var position = AdNetworksManager.instance?.banner?.adPosition ?? BannerAdUnit.Position.Bottom;
        var edge = position == BannerAdUnit.Position.Top ? 1f : 0f;
        World.Log.Debug("BannerOVerlay");
        Object.Name = BuiltObjectName;
        var canvasObject = World.CreateObject(CanvasName, Object);
        _scaler = canvasObject.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            s.ReferenceResolution = new Vector2(World.ScreenWidth, World.ScreenHeight);
            s.ReferencePixelsPerUnit = 100f;
        });
        canvasObject.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        var image = World.CreateObject(ImageName, canvasObject);
        _strip = image.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, edge);
            r.AnchorMax = new Vector2(1f, edge);
            // Anchors and pivot share the same edge, so the strip grows inward from it: at the
            // bottom (0) upward, at the top (1) downward.
            r.Pivot = new Vector2(0.5f, edge);
            r.SizeDelta = new Vector2(0f, BannerHeight);
            r.AnchoredPosition = Vector2.Zero;
        });
        image.Transform.LocalScale = Vector3.One;
        image.AddComponent<Image>(i =>
        {
            i.Color = StripColor;
            // The strip is only a backdrop, so it must not catch presses meant for the game.
            i.RaycastTarget = false;
        });
    }
}
