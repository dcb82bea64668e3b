using System.Numerics;
using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;

namespace AdNetworks;

/// <summary>A message window that blocks the whole screen, built in code; nothing closes it.</summary>
public static class UIHelper
{
    public const int CanvasSortingOrder = 90;
    public const float SpritePixelsPerUnit = 40f;

    // One per world: a texture belongs to the world that made it.

    public static SceneObject ShowUnhideableWindow(World world, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Build(() =>
        {
            var canvas = CreateCanvas(world);
            var blocker = CreateRect(world, canvas, -1f, -1f);
            blocker.AddComponent<Image>(i =>
            {
                i.Sprite = spriteZero(world);
                i.Color = new Color(0f, 0f, 0f, 0.75f);
            });
            var panel = CreateRect(world, canvas, 500f, 300f);
            panel.AddComponent<Image>();
            var label = CreateRect(world, panel, 500f, 300f);
            label.AddComponent<Text>(t =>
            {
                t.Value = message ?? "";
                t.FontSize = 40;
                t.Alignment = TextAnchor.MiddleCenter;
                t.Color = Color.Black;
                t.RaycastTarget = false;
            });
            return canvas;
        });
    }

    /// <summary>A screen canvas over the game (order 90), scaled to the screen by its width from the main camera's pixel size.</summary>
    public static SceneObject CreateCanvas(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject("UIHelperCanvas");
        var camera = Camera.Main(world);
        var size = camera is null ? new Vector2(world.ScreenWidth, world.ScreenHeight) : new Vector2(camera.PixelWidth, camera.PixelHeight);
        obj.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = size;
            s.MatchWidthOrHeight = 0f;
        });
        obj.AddComponent<Canvas>(c => c.SortingOrder = CanvasSortingOrder);
        return obj;
    }

    /// <summary>A centred rectangle of <paramref name="w"/> × <paramref name="h"/>; −1 × −1 is the main camera's pixel size.</summary>
    public static SceneObject CreateRect(World world, SceneObject parent, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (w == -1f && h == -1f)
        {
            var camera = Camera.Main(world);
            (w, h) = camera is null ? (world.ScreenWidth, world.ScreenHeight) : (camera.PixelWidth, camera.PixelHeight);
        }

        var obj = world.CreateObject("UIHelperRect", parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(w, h);
            r.AnchoredPosition = Vector2.Zero;
            r.Pivot = new Vector2(0.5f, 0.5f);
        });
        return obj;
    }

    /// <summary>A one-pixel white sprite, made once per world.</summary>
    public static Sprite spriteZero(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Slots.Get<WhitePixel>() is { Sprite.Texture.IsReleased: false } made)
            return made.Sprite;
        var texture = TextureRegistry.Of(world).Create(1, 1, [new Color32(255, 255, 255, 255)], "sprZero");
        var sprite = new Sprite(texture, pixelsPerUnit: SpritePixelsPerUnit, pivot: new Vector2(0.5f, 0.5f));
        world.Slots.Set(new WhitePixel(sprite));
        return sprite;
    }

    private sealed record WhitePixel(Sprite Sprite);
}
