/*
 * Checks property rules of single widgets: when a text's version moves, how fill and alpha are
 * clamped, how native size is computed, and which graphic a button tints. The tests set properties
 * and read the results straight away without stepping the world. NewOnCanvas supplies the objects,
 * all under one canvas per test.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Engine.Tests.UI;

public sealed class UiWidgetTests : IDisposable
{
    private readonly HeadlessWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four changes count: the first "12", the font size, bold, and null, which is stored as an
    /// empty string. Setting the same value again, the colour or the alignment must leave the
    /// version alone.
    /// </summary>
    [Fact]
    public void Text_version_moves_only_when_the_shaped_text_changes()
    {
        var text = NewOnCanvas().AddComponent<Text>();
        var start = text.Version;

        text.Value = "12";
        text.Value = "12";
        text.Color = Color.Black;
        text.Alignment = TextAnchor.LowerRight;
        var afterValue = text.Version;
        text.FontSize = 40;
        text.Bold = true;
        text.Value = null!;

        Assert.Equal(start + 1, afterValue);
        Assert.Equal(start + 4, text.Version);
        Assert.Equal(string.Empty, text.Value);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped to the nearer end. NaN needs its own row because it
    /// compares false with both limits, and it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_and_group_alpha_stay_in_range(float value, float expected)
    {
        var obj = NewOnCanvas();
        var image = obj.AddComponent<Image>(i => i.FillAmount = value);
        var group = obj.AddComponent<CanvasGroup>(g => g.Alpha = value);

        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(expected, group.Alpha);
    }

    /// <summary>
    /// Size is pixels ÷ sprite pixels per unit × reference pixels per unit: 64 ÷ 200 × 100 = 32 and
    /// 32 ÷ 200 × 100 = 16.
    /// </summary>
    [Fact]
    public void Native_size_follows_the_sprite_pixels_and_the_reference_pixels_per_unit()
    {
        var obj = NewOnCanvas(scaler: s => s.ReferencePixelsPerUnit = 100f);
        var image = obj.AddComponent<Image>(i => i.Sprite = new Sprite("icon", 64, 32, pixelsPerUnit: 200f));

        image.SetNativeSize();

        Assert.Equal(new Vector2(32f, 16f), obj.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void A_button_without_a_set_target_tints_the_graphic_on_its_own_object()
    {
        var obj = NewOnCanvas();
        var button = obj.AddComponent<Button>();
        var image = obj.AddComponent<Image>();
        var other = NewOnCanvas().AddComponent<Image>();

        button.Interactable = false;
        Assert.Same(image, button.TargetGraphic);
        Assert.Equal(button.Colors.Disabled, image.StateTint);

        // Moving the tint to a new target must also reset the old one to white, or it would stay
        // greyed out. Turning the transition off resets the current target in the same way.
        button.TargetGraphic = other;
        Assert.Equal(Color.White, image.StateTint);
        Assert.Equal(button.Colors.Disabled, other.StateTint);

        button.Transition = ButtonTransition.None;
        Assert.Equal(Color.White, other.StateTint);
    }

    /// <summary>
    /// The canvas is found by name and reused, so a scaler action takes effect only on the call
    /// that first sets the canvas up.
    /// </summary>
    private SceneObject NewOnCanvas(Action<CanvasScaler>? scaler = null)
    {
        var canvas = _host.World.Find("canvas") ?? _host.World.CreateObject("canvas");
        if (canvas.GetComponent<Canvas>() is null)
        {
            canvas.AddComponent<Canvas>();
            if (scaler is not null)
                canvas.AddComponent(scaler);
        }

        var obj = _host.World.CreateObject("widget", canvas);
        obj.AddComponent<RectTransform>();
        return obj;
    }
}
