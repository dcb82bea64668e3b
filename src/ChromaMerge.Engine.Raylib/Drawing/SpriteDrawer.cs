using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Draws the world's sprite renderers as a camera sees them, back to front in the render queue's order
/// (layer, then order). Masks clip by scissor rectangles: exact for axis-aligned masks, by the bounding
/// box for turned ones.
/// </summary>
internal sealed class SpriteDrawer : IDisposable
{
    private readonly TextureSources _sources;
    private readonly RenderQueue _ownQueue = new();
    private RenderQueue _queue;
    private readonly List<SpriteMask> _masks = [];
    private readonly ClipRegion _clip = new();
    private ScissorRect[] _maskRects = new ScissorRect[8];

    private readonly Dictionary<int, LayerCache>? _caches;
    private readonly CopyShader? _copy;
    private readonly List<(int Start, int End, LayerCache Cache)> _runs = [];
    private bool _prepared;

    /// <param name="keptPictures">Keep the picture of each static sorting layer between frames, laid with this shader
    /// (the window's frames, not render targets); null draws every sprite.</param>
    public SpriteDrawer(TextureSources sources, CopyShader? keptPictures = null)
    {
        _sources = sources;
        _queue = _ownQueue;
        _copy = keptPictures;
        _caches = keptPictures is null ? null : [];
    }

    /// <summary>Off, static layers are drawn sprite by sprite like the rest (to compare pictures).</summary>
    public bool CacheStaticLayers { get; set; } = true;

    /// <summary>Static layers drawn again into their kept picture by the last <see cref="Prepare"/>.</summary>
    public int LastCacheRedraws { get; private set; }

    public void Dispose()
    {
        if (_caches is null)
            return;
        foreach (var cache in _caches.Values)
            cache.Dispose();
        _caches.Clear();
    }

    /// <summary>Renderers drawn by the last <see cref="Draw"/>, each counted once however many clip pieces it took.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>
    /// Before the frame's drawing begins: sorts this frame's renderers and brings the kept pictures of static
    /// layers up to date (drawing into a texture must not happen inside the frame's drawing). Without it,
    /// <see cref="Draw"/> draws every renderer itself.
    /// </summary>
    /// <param name="keepStaticLayers">False draws static layers sprite by sprite this frame.</param>
    /// <param name="built">This frame's renderers when the caller has sorted them already.</param>
    /// <param name="backdrop">The flat opaque colour the frame is filled with before the sprites, or null (a
    /// gradient): a static layer drawn first is kept composed over it.</param>
    public void Prepare(World world, in WorldView view, bool keepStaticLayers = true, RenderQueue? built = null, Raylib_cs.Color? backdrop = null)
    {
        if (built is null)
            _ownQueue.Build(world);
        _queue = built ?? _ownQueue;
        _prepared = true;
        _runs.Clear();
        LastCacheRedraws = 0;
        if (_caches is null || _copy is null || !CacheStaticLayers || !keepStaticLayers)
            return;
        var layers = SortingLayers.Of(world);
        var items = _queue.Items;
        for (var i = 0; i < items.Length; i++)
        {
            var layer = items[i].SortingLayerIndex;
            if (!layers.IsStatic(layer))
                continue;
            var end = i + 1;
            while (end < items.Length && items[end].SortingLayerIndex == layer)
                end++;
            if (!_caches.TryGetValue(layer, out var cache))
                _caches[layer] = cache = new LayerCache(_copy);
            // Only a layer with nothing under it lies on the backdrop alone.
            if (cache.Prepare(items[i..end], view, _sources, world.Log, i == 0 ? backdrop : null))
            {
                _runs.Add((i, end, cache));
                if (cache.LastRedrew)
                    LastCacheRedraws++;
            }

            i = end - 1;
        }
    }

    public void Draw(World world, in WorldView view)
    {
        if (!_prepared)
            Prepare(world, view);
        _prepared = false;
        var drawn = 0;
        var bounds = new ScissorRect(view.Left, view.Top, view.Width, view.Height);
        var items = _queue.Items;
        var run = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var renderer = items[i];
            if (run < _runs.Count && _runs[run].Start == i)
            {
                _runs[run].Cache.Lay();
                drawn += _runs[run].End - i;
                i = _runs[run].End - 1;
                run++;
                continue;
            }

            if (renderer.IsDestroyed || !_sources.TryResolve(renderer.Sprite!, world.Log, out var id, out var uv))
                continue;
            if (renderer.MaskInteraction == SpriteMaskInteraction.None)
            {
                DrawRenderer(renderer, view, id, uv);
                drawn++;
                continue;
            }

            if (DrawClipped(renderer, view, bounds, id, uv))
                drawn++;
        }

        _queue.Clear();
        _queue = _ownQueue;
        LastDrawnCount = drawn;
    }

    private bool DrawClipped(SpriteRenderer renderer, in WorldView view, ScissorRect bounds, uint id, in UvRect uv)
    {
        var count = _queue.GetMasksAffecting(renderer, _masks);
        if (count == 0)
        {
            _masks.Clear();
            if (renderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask)
                return false;
            DrawRenderer(renderer, view, id, uv);
            return true;
        }

        if (_maskRects.Length < count)
            _maskRects = new ScissorRect[Math.Max(count, _maskRects.Length * 2)];
        for (var m = 0; m < count; m++)
            _maskRects[m] = WindowRect(_masks[m].WorldBox, view);
        _masks.Clear();
        var rects = _maskRects.AsSpan(0, count);
        if (renderer.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask)
            _clip.SetInside(rects, bounds);
        else
            _clip.SetOutside(rects, bounds);
        if (_clip.Count == 0)
            return false;
        foreach (var r in _clip.Rects)
        {
            RaylibApi.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            DrawRenderer(renderer, view, id, uv);
            RaylibApi.EndScissorMode();
        }

        return true;
    }

    internal static void DrawRenderer(SpriteRenderer renderer, in WorldView view, uint id, in UvRect uv)
    {
        var sprite = renderer.Sprite!;
        var box = renderer.WorldBox;
        var (sin, cos) = box.RotationDegrees == 0f ? (0f, 1f) : MathF.SinCos(box.RotationDegrees * (MathF.PI / 180f));
        var axisX = new Vector2(cos, sin) * (2f * box.HalfExtents.X);
        var axisY = new Vector2(-sin, cos) * (2f * box.HalfExtents.Y);
        var origin = view.ToWindow(box.Center - 0.5f * (axisX + axisY));
        var ax = view.ToWindowVector(axisX);
        var ay = view.ToWindowVector(axisY);
        if (renderer.DrawsFlippedX)
        {
            origin += ax;
            ax = -ax;
        }

        if (renderer.DrawsFlippedY)
        {
            origin += ay;
            ay = -ay;
        }

        var color = ColorBytes.From(renderer.Color);
        if (renderer.DrawMode == SpriteDrawMode.Sliced && !sprite.Border.IsZero)
        {
            var ppu = 1f / sprite.PixelsPerUnit;
            var slice = NineSlice.Compute(renderer.DrawSize, new Vector2(ppu), sprite.Border, new Vector2(sprite.Rect.Width, sprite.Rect.Height));
            SlicedQuads.Draw(id, origin, ax, ay, uv, slice, color);
        }
        else
        {
            Quad.Draw(id, origin, ax, ay, uv, color);
        }
    }

    private static ScissorRect WindowRect(OrientedBox2D box, in WorldView view)
    {
        var b = box.Bounds;
        var topLeft = view.ToWindow(new Vector2(b.Min.X, b.Max.Y));
        var bottomRight = view.ToWindow(new Vector2(b.Max.X, b.Min.Y));
        return ScissorRect.FromEdges(
            (int)MathF.Round(MathF.Min(topLeft.X, bottomRight.X)),
            (int)MathF.Round(MathF.Min(topLeft.Y, bottomRight.Y)),
            (int)MathF.Round(MathF.Max(topLeft.X, bottomRight.X)),
            (int)MathF.Round(MathF.Max(topLeft.Y, bottomRight.Y)));
    }
}
