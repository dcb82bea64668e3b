using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.UI;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI over the world: every canvas's graphics in the draw list's order (canvas sorting order,
/// then depth first), with their effective colour and alpha. Fully transparent items are skipped.
/// </summary>
internal sealed class UiDrawer
{
    private readonly TextureSources _sources;
    private readonly TextDrawer _text;

    public UiDrawer(TextureSources sources, TextDrawer text)
    {
        _sources = sources;
        _text = text;
    }

    public int LastDrawnCount { get; private set; }

    /// <summary>Draws <paramref name="list"/> (this frame's UI, collected), then clears it.</summary>
    public void Draw(World world, in PictureLayout layout, UiDrawList list)
    {
        _text.BeginFrame();
        var drawn = 0;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!(item.Color.A > 0f) || item.Graphic.IsDestroyed)
                continue;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(world, item, image, layout);
                    break;
                case RawImage raw:
                    DrawRawImage(item, raw, layout);
                    break;
                case Text text:
                    _text.Draw(item, text, layout);
                    break;
                default:
                    continue;
            }

            drawn++;
        }

        list.Clear();
        LastDrawnCount = drawn;
    }

    private void DrawImage(World world, in UiDrawItem item, Image image, in PictureLayout layout)
    {
        uint id;
        UvRect uv;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            id = _sources.SharedId;
            uv = _sources.White;
        }
        else if (!_sources.TryResolve(sprite, world.Log, out id, out uv))
        {
            return;
        }

        var rect = image.GetDrawRect(item.Rect);
        var color = ColorBytes.From(item.Color);
        var m = item.LocalToScreen;
        Frame(rect, m, layout, out var origin, out var axisX, out var axisY);
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsZero:
                var perPixel = 1f / image.PixelsPerUnit;
                var slice = NineSlice.Compute(rect.Size, new Vector2(perPixel), sprite.Border, new Vector2(sprite.Rect.Width, sprite.Rect.Height));
                SlicedQuads.Draw(id, origin, axisX, axisY, uv, slice, color);
                break;
            case ImageType.Filled when image.FillMethod == FillMethod.Radial360:
                DrawRadial(id, uv, image, origin, axisX, axisY, color);
                break;
            case ImageType.Filled:
                var part = ImageGeometry.LinearFill(image.FillMethod, image.FillOrigin, image.FillAmount);
                if (part.Width <= 0f || part.Height <= 0f)
                    return;
                Quad.Draw(id, origin + axisX * part.X + axisY * part.Y, axisX * part.Width, axisY * part.Height,
                    uv.Sub(part.X, part.Y, part.Width, part.Height), color);
                break;
            default:
                Quad.Draw(id, origin, axisX, axisY, uv, color);
                break;
        }
    }

    private void DrawRawImage(in UiDrawItem item, RawImage raw, in PictureLayout layout)
    {
        uint id;
        UvRect uv;
        if (raw.Texture is null)
        {
            id = _sources.SharedId;
            uv = _sources.White;
        }
        else if (_sources.TryResolve(raw.Texture, out id, out var whole))
        {
            var r = raw.UvRect;
            uv = whole.Sub(r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            return;
        }

        Frame(item.Rect, item.LocalToScreen, layout, out var origin, out var axisX, out var axisY);
        Quad.Draw(id, origin, axisX, axisY, uv, ColorBytes.From(item.Color));
    }

    private static void DrawRadial(uint id, in UvRect uv, Image image, Vector2 origin, Vector2 axisX, Vector2 axisY, RColor color)
    {
        Span<Vector2> fan = stackalloc Vector2[ImageGeometry.MaxRadialPoints];
        var n = ImageGeometry.RadialFill(image.FillAmount, image.FillOrigin, image.FillClockwise, fan);
        if (n < 3)
            return;
        var centre = origin + axisX * fan[0].X + axisY * fan[0].Y;
        var centreUv = UvAt(uv, fan[0]);
        for (var i = 1; i + 1 < n; i++)
        {
            Quad.Triangle(id,
                centre, centreUv,
                origin + axisX * fan[i].X + axisY * fan[i].Y, UvAt(uv, fan[i]),
                origin + axisX * fan[i + 1].X + axisY * fan[i + 1].Y, UvAt(uv, fan[i + 1]),
                color);
        }
    }

    private static Vector2 UvAt(in UvRect uv, Vector2 normalized) =>
        new(uv.U0 + (uv.U1 - uv.U0) * normalized.X, uv.V1 + (uv.V0 - uv.V1) * normalized.Y);

    /// <summary>The rectangle's bottom-left corner and its two edges in window pixels.</summary>
    private static void Frame(UiRect rect, in Matrix3x2 localToScreen, in PictureLayout layout, out Vector2 origin, out Vector2 axisX, out Vector2 axisY)
    {
        var bottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), localToScreen);
        var edgeX = Vector2.TransformNormal(new Vector2(rect.Width, 0f), localToScreen);
        var edgeY = Vector2.TransformNormal(new Vector2(0f, rect.Height), localToScreen);
        origin = layout.PictureToWindow(bottomLeft);
        axisX = new Vector2(edgeX.X, -edgeX.Y);
        axisY = new Vector2(edgeY.X, -edgeY.Y);
    }
}
