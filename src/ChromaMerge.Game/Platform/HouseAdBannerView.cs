using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// A house banner: a 320 × 50 dp strip at the top or bottom edge, centred, with a line about the game that
/// changes every little while. A press on it counts as a click and never reaches the board.
/// </summary>
public sealed class HouseAdBannerView : Component
{
    public const string ObjectName = "HouseAdBanner";
    /// <summary>Over play, under the HUD's popups, the continue offer, the pause screen, the menus and every dialog, whose dimming covers it too.</summary>
    public const int SortingOrder = ChromaMerge.Game.Screens.Building.ScreensBuilder.HudPopupSortingOrder - 1;
    public const float RotateSeconds = 12f;

    private Text? _line;
    private int _lineIndex;

    public string AdUnitId { get; private set; } = "";

    public BannerPosition Position { get; private set; }

    /// <summary>The strip, in the canvas's 540-wide units.</summary>
    public RectTransform? Strip { get; private set; }

    public string Line => _line?.Value ?? "";

    /// <summary>Height of the strip in canvas units: 50 dp of a 360 dp wide screen, over the 540 units of the canvas.</summary>
    public static float StripHeight => ScreenDensity.BannerHeightPixels(ReferenceWidth);

    internal static HouseAdBannerView Create(HouseAdSdk sdk, string adUnitId, BannerPosition position, int seed)
    {
        var world = sdk.World;
        return world.Build(() =>
        {
            var root = Canvas(world, ObjectName, SortingOrder);
            root.Transform.SetParent(sdk.Transform, worldPositionStays: false);
            var view = root.AddComponent<HouseAdBannerView>(v =>
            {
                v.AdUnitId = adUnitId;
                v.Position = position;
                v._lineIndex = Math.Abs(seed) % HouseAdCreative.BannerLines.Count;
            });
            view.BuildStrip(sdk);
            return view;
        });
    }

    private void BuildStrip(HouseAdSdk sdk)
    {
        var edge = Position == BannerPosition.TopCenter ? 1f : 0f;
        var width = ReferenceWidth * 320f / ScreenDensity.PhoneWidthDp;
        var strip = World.CreateObject("Strip", Object);
        Strip = strip.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0.5f, edge);
            r.AnchorMax = new Vector2(0.5f, edge);
            r.Pivot = new Vector2(0.5f, edge);
            r.SizeDelta = new Vector2(width, StripHeight);
            r.AnchoredPosition = Vector2.Zero;
        });
        var image = Solid(strip, new Color(0.96f, 0.96f, 1f));
        var button = strip.AddComponent<Button>(b => b.TargetGraphic = image);
        var id = AdUnitId;
        button.OnClick += () => sdk.OnBannerViewClicked(id);

        var badge = Element(strip, "AdBadge", new Vector2(22f, 0f), new Vector2(30f, 20f), new Vector2(0f, 0.5f));
        Solid(badge, UiPalette.Gold, blocksPointer: false);
        Label(badge, "Label", "AD", 12, UiPalette.CardInset, Vector2.Zero, new Vector2(30f, 20f), bold: true);
        var jewels = UiPalette.Jewels;
        for (var i = 0; i < 3; i++)
        {
            var block = Element(strip, "Block", new Vector2(56f + i * 22f, 0f), new Vector2(19f, 19f), new Vector2(0f, 0.5f));
            Picture(block, UiSprites.Block, jewels[i % jewels.Count]);
        }

        _line = Label(strip, "Line", HouseAdCreative.BannerLines[_lineIndex], 15, UiPalette.CardInset,
            new Vector2(38f, 0f), new Vector2(width - 140f, StripHeight), bold: true);
    }

    // A real-time wait between lines, so a window with a banner up still rests in between.
    protected override void OnEnable() => StartRoutine(RotateLines());

    private IEnumerator<Wait> RotateLines()
    {
        while (true)
        {
            yield return Wait.RealSeconds(RotateSeconds);
            if (_line is null)
                continue;
            _lineIndex = (_lineIndex + 1) % HouseAdCreative.BannerLines.Count;
            _line.Value = HouseAdCreative.BannerLines[_lineIndex];
        }
    }
}
