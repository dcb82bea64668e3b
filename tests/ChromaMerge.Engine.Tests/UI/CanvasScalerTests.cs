/*
 * Checks the scale a CanvasScaler gives its canvas and the size and rectangles that follow from
 * it. NewScaler puts a Canvas and a scaler on one object in a headless world; a test then changes
 * the screen size or adds rectangles and reads the result at once, without running a frame. The
 * expected numbers rest on defaults these tests do not set: a 540 x 960 screen, a 1080 x 1920
 * reference and scaling with the screen size.
 */
using System.Numerics;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    // Reference 1080 x 1920. The blend is of log2 ratios: halfway between 1 and 0.5625 is 0.75, not 0.78125.
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(540, 1920, 0.5f, 0.70710677f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void Scale_with_screen_size_blends_width_and_height_fits_logarithmically(int width, int height, float match, float expected)
    {
        // For 540 x 1920 the fits are 0.5 and 1, with log2 values -1 and 0; halfway is -0.5, and 2
        // to that power is 0.7071. Match 0 takes the width's fit alone and match 1 the height's,
        // as in 1080 / 1920 = 0.5625.
        var scaler = NewScaler(s => s.MatchWidthOrHeight = match);
        _host.World.ScreenWidth = width;
        _host.World.ScreenHeight = height;

        Assert.Equal(expected, scaler.CurrentScale, 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(3000, 200)]
    public void Constant_pixel_size_ignores_the_screen(int width, int height)
    {
        var scaler = NewScaler(s =>
        {
            s.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            s.ScaleFactor = 2f;
        });
        _host.World.ScreenWidth = width;
        _host.World.ScreenHeight = height;

        Assert.Equal(2f, scaler.CurrentScale);
        // Two pixels make one unit, so 3000 x 200 pixels give a canvas of 1500 x 100 units.
        Assert.Equal(new Vector2(width / 2f, height / 2f), scaler.Object.GetComponent<Canvas>()!.Size);
    }

    [Fact]
    public void The_canvas_root_is_the_screen_in_canvas_units_whatever_its_own_rect_transform_says()
    {
        var scaler = NewScaler(s => s.MatchWidthOrHeight = 0f);
        var canvas = scaler.Object.GetComponent<Canvas>()!;
        var full = _host.World.CreateObject("full", canvas.Object).AddComponent<RectTransform>(r => r.FillParent());
        // Anchored and pivoted at the top right, 200 x 100 units become 100 x 50 pixels at scale
        // 0.5, so its corner lies at 540 - 100 = 440 and 960 - 50 = 910.
        var corner = _host.World.CreateObject("corner", canvas.Object).AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(200f, 100f);
        });

        // Added after its children and with an absurd 7 x 7 size, which must affect neither the
        // root's rectangle nor theirs.
        var root = canvas.Object.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(7f, 7f));

        Assert.Equal(new Vector2(1080f, 1920f), canvas.Size);
        Assert.Equal(new UiRect(-540f, -960f, 1080f, 1920f), root.Rect);
        Assert.Equal(new UiRect(0f, 0f, 540f, 960f), root.GetWorldRect());
        Assert.Equal(new UiRect(0f, 0f, 540f, 960f), full.GetWorldRect());
        Assert.Equal(new Vector2(1080f, 1920f), full.Size);
        Assert.Equal(new UiRect(440f, 910f, 100f, 50f), corner.GetWorldRect());
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(-5f, 1920f, 0.5f)]
    [InlineData(1080f, 1920f, float.NaN)]
    public void A_broken_setup_still_gives_a_positive_finite_scale(float refWidth, float refHeight, float match)
    {
        var scaler = NewScaler(s =>
        {
            s.ReferenceResolution = new Vector2(refWidth, refHeight);
            s.MatchWidthOrHeight = match;
        });

        // The screen size passed in is broken as well, on top of the row's bad reference or match,
        // so no ratio here can be relied on.
        var scale = scaler.ComputeScale(0f, float.NaN);

        Assert.True(scale > 0f && float.IsFinite(scale), $"scale {scale}");
        // A NaN match has to be replaced when it is set: InRange fails for NaN, which compares
        // below every number.
        Assert.InRange(scaler.MatchWidthOrHeight, 0f, 1f);
    }

    [Fact]
    public void A_disabled_scaler_leaves_the_canvas_at_one_pixel_per_unit()
    {
        // On the default screen an enabled scaler would give 0.5, so the 1 shows that it left the
        // canvas alone.
        var scaler = NewScaler(s => s.Enabled = false);

        Assert.Equal(1f, scaler.Object.GetComponent<Canvas>()!.ScaleFactor);
    }

    private CanvasScaler NewScaler(Action<CanvasScaler> init)
    {
        var obj = _host.World.CreateObject("canvas");
        obj.AddComponent<Canvas>();
        return obj.AddComponent(init);
    }
}
