using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens.Building;

/// <summary>
/// Small builders for the screens, in canvas units of a 540 × 960 portrait layout. Positions are of the
/// element's centre relative to its anchor point in the parent (the centre unless given).
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>A root canvas that fits the layout's width to the screen.</summary>
    public static SceneObject Canvas(World world, string name, int sortingOrder)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
            s.MatchWidthOrHeight = 0f;
            s.ReferencePixelsPerUnit = UiSprites.PixelsPerUnit;
        });
        obj.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return obj;
    }

    /// <summary>An empty element of <paramref name="size"/> at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var obj = parent.World.CreateObject(name, parent);
        var a = anchor ?? Centre;
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = a;
            r.AnchorMax = a;
            r.Pivot = Centre;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return obj;
    }

    /// <summary>An element covering its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>(r => r.FillParent());
        return obj;
    }

    public static Image Solid(SceneObject obj, Color color, bool blocksPointer = true) =>
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = blocksPointer;
        });

    public static Image Sliced(SceneObject obj, Sprite sprite, Color color, float borderScale = 1f, bool blocksPointer = true) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Sliced;
            i.Color = color;
            i.PixelsPerUnitMultiplier = borderScale;
            i.RaycastTarget = blocksPointer;
        });

    public static Image Picture(SceneObject obj, Sprite sprite, Color color, bool blocksPointer = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = blocksPointer;
        });

    /// <summary>Text that lets the pointer through to whatever is under it.</summary>
    public static Text Label(SceneObject parent, string name, string value, int fontSize, Color color, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Vector2? anchor = null, bool shadow = false)
    {
        var obj = Element(parent, name, position, size, anchor);
        return obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
            t.RaycastTarget = false;
            if (shadow)
            {
                t.ShadowColor = UiPalette.Shadow;
                t.ShadowOffset = new Vector2(0f, -Math.Max(2f, fontSize / 16f));
            }
        });
    }

    /// <summary>
    /// A rounded button with a centred label: tinted by its state, growing under the pointer, pressed in
    /// while held, with the click sound; <paramref name="onClick"/> runs on a click.
    /// </summary>
    public static Button PillButton(SceneObject parent, string name, string label, Color color, Vector2 position, Vector2 size,
        int fontSize, Action onClick, Vector2? anchor = null, float borderScale = 1f)
    {
        var obj = Element(parent, name, position, size, anchor);
        var image = Sliced(obj, UiSprites.Button, color, borderScale);
        var button = AddButton(obj, image, onClick, ButtonBodyInset(size, borderScale));
        // The art's body sits a little above the middle of the sprite (its shadow hangs below).
        Label(obj, "Label", label, fontSize, UiPalette.Text, new Vector2(0f, 3f / borderScale), size, bold: true, shadow: true);
        return button;
    }

    /// <summary>A <see cref="PillButton"/> carrying the button component <typeparamref name="T"/>, bound to its click.</summary>
    public static T PillButton<T>(SceneObject parent, string name, string label, Color color, Vector2 position, Vector2 size, int fontSize,
        Action<T>? configure = null)
        where T : Component, IClickHandler, new()
    {
        T? handler = null;
        var button = PillButton(parent, name, label, color, position, size, fontSize, () => handler?.OnClick());
        handler = button.Object.AddComponent(configure);
        return handler;
    }

    /// <param name="body">How far the button's visible body lies inside its rectangle; the focus ring goes round the body.</param>
    public static Button AddButton(SceneObject obj, Graphic target, Action onClick, SpriteBorder body = default)
    {
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = target;
            b.Colors = new ButtonColors(
                Normal: new Color(0.9f, 0.9f, 0.92f),
                Highlighted: Color.White,
                Pressed: new Color(0.74f, 0.74f, 0.8f),
                Disabled: new Color(0.55f, 0.55f, 0.6f, 0.6f));
        });
        button.OnClick += onClick;
        // Shown by the keys' focus (see KeyFocus): a ring a little outside the button, drawn over it.
        BuildFocusRing(obj, body);
        obj.AddComponent<ButtonFeedback>();
        obj.AddComponent<ButtonSoundPlayer>();
        return button;
    }

    // The pill art's body inside a button of this size: its slice borders carry the margins, scaled by the border
    // scale and shrunk with them when the button is smaller than its two borders.
    public static SpriteBorder ButtonBodyInset(Vector2 size, float borderScale)
    {
        var art = UiSprites.Button.Border;
        var body = UiSprites.ButtonBody;
        var kx = Math.Min(1f, size.X * borderScale / (art.Left + art.Right));
        var ky = Math.Min(1f, size.Y * borderScale / (art.Bottom + art.Top));
        return new SpriteBorder(body.Left * kx / borderScale, body.Bottom * ky / borderScale, body.Right * kx / borderScale, body.Top * ky / borderScale);
    }

    /// <summary>Thickness of the focus ring's sides, and how far outside the button they stand.</summary>
    public const float FocusRingWidth = 3f;

    public const float FocusRingGap = 5f;

    // Four plain bars round the button: clear at any size, and no art of their own.
    private static void BuildFocusRing(SceneObject button, SpriteBorder body)
    {
        var size = button.GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
        size -= new Vector2(body.Left + body.Right, body.Bottom + body.Top);
        var centre = new Vector2(body.Left - body.Right, body.Bottom - body.Top) / 2f;
        var outer = size + new Vector2(2f * (FocusRingGap + FocusRingWidth), 2f * (FocusRingGap + FocusRingWidth));
        var ring = Element(button, KeyFocus.RingName, centre, outer);
        var (x, y) = ((outer.X - FocusRingWidth) / 2f, (outer.Y - FocusRingWidth) / 2f);
        Solid(Element(ring, "Top", new Vector2(0f, y), new Vector2(outer.X, FocusRingWidth)), UiPalette.FocusRing, blocksPointer: false);
        Solid(Element(ring, "Bottom", new Vector2(0f, -y), new Vector2(outer.X, FocusRingWidth)), UiPalette.FocusRing, blocksPointer: false);
        Solid(Element(ring, "Left", new Vector2(-x, 0f), new Vector2(FocusRingWidth, outer.Y)), UiPalette.FocusRing, blocksPointer: false);
        Solid(Element(ring, "Right", new Vector2(x, 0f), new Vector2(FocusRingWidth, outer.Y)), UiPalette.FocusRing, blocksPointer: false);
        ring.SetActive(false);
    }
}
