using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Draws the UI over the world: every canvas's graphics in the draw list's order (canvas sorting order,
/// then depth first), with their effective colour and alpha. Fully transparent items are skipped. A UI that
/// has stood still for a while (a HUD between moves) is drawn once into a <see cref="KeptPicture"/> and laid
/// from it while nothing in it changes: a few copies instead of every glyph, shadow and panel each frame.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    /// <summary>Frames a UI stands still before it is kept: a counting score or an easing button is drawn directly.</summary>
    internal const int StillFramesBeforeKeeping = 30;

    private readonly TextureSources _sources;
    private readonly TextDrawer _text;
    private readonly KeptPicture _kept;
    private readonly StillnessWatch _watch = new(StillFramesBeforeKeeping);
    private bool _laying;

    public UiDrawer(TextureSources sources, TextDrawer text, CopyShader keptPicture)
    {
        _sources = sources;
        _text = text;
        _kept = new KeptPicture(keptPicture, KeptPicture.CoarseCell);
    }

    public int LastDrawnCount { get; private set; }

    /// <summary>Whether the last frame laid the UI from its kept picture.</summary>
    public bool LastLaidKept { get; private set; }

    public void Dispose() => _kept.Dispose();

    /// <summary>
    /// Before the frame's drawing: decides whether <paramref name="list"/> is laid from the kept picture this
    /// frame, drawing that picture again once the UI has stood still long enough. <paramref name="keep"/>
    /// false draws it item by item.
    /// </summary>
    public void Prepare(World world, in PictureLayout layout, UiDrawList list, float pixelDensity, bool keep)
    {
        _laying = false;
        // Off for a while (to compare pictures), the kept picture stays for when it is on again.
        if (!keep || list.Count == 0 || layout.IsEmpty)
            return;

        var signature = Signature(list, layout, pixelDensity, _sources.SharedId);
        switch (_watch.Next(signature))
        {
            case StillnessWatch.Step.Lay:
                _laying = _kept.IsKept;
                return;
            case StillnessWatch.Step.Keep:
                // The whole window: a text may reach past its rectangle, and nothing is laid where nothing was drawn.
                if (!_kept.BeginRedraw(new ScissorRect(0, 0, layout.WindowWidth, layout.WindowHeight)))
                    return;
                DrawItems(world, layout, list);
                if (!_kept.EndRedraw())
                {
                    _watch.Forget();
                    return;
                }

                _watch.Kept(signature);
                _laying = true;
                return;
        }
    }

    /// <summary>Draws <paramref name="list"/> (this frame's UI, collected), then clears it.</summary>
    public void Draw(World world, in PictureLayout layout, UiDrawList list)
    {
        _text.BeginFrame();
        LastLaidKept = _laying;
        if (_laying)
        {
            _kept.Lay();
            LastDrawnCount = Shown(list);
        }
        else
        {
            LastDrawnCount = DrawItems(world, layout, list);
        }

        _laying = false;
        list.Clear();
    }

    // The shared texture's id too: text is drawn from its glyphs, and a texture uploaded again (the large text
    // sizes joining after the first frame) must not leave a picture drawn from the old one.
    private static ulong Signature(UiDrawList list, in PictureLayout layout, float pixelDensity, uint sharedTexture)
    {
        var h = new PictureHash();
        layout.AddTo(ref h);
        h.Add(pixelDensity);
        h.Add(sharedTexture);
        foreach (ref readonly var item in list.Items)
        {
            h.Add(item.Graphic.IsDestroyed);
            FramePicture.AddUiItem(ref h, item);
        }

        return h.Value;
    }

    private static int Shown(UiDrawList list)
    {
        var shown = 0;
        foreach (ref readonly var item in list.Items)
        {
            if (item.Color.A > 0f && !item.Graphic.IsDestroyed && item.Graphic is Image or RawImage or Text)
                shown++;
        }

        return shown;
    }

    private int DrawItems(World world, in PictureLayout layout, UiDrawList list)
    {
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

        return drawn;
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
