using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The picture of one static sorting layer (see <see cref="SortingLayers.MarkStatic"/>), kept as a
/// <see cref="KeptPicture"/> and laid again while nothing in the layer changes. A layer with a sprite from
/// any texture but the art atlas (a render target's picture, which changes under the same sprite) or one
/// clipped by a mask is not kept.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    // Bilinear sampling reaches a texel past a sprite's edge.
    private const int Margin = 2;

    private readonly KeptPicture _picture;
    private (long A, long B) _signature;
    private ScissorRect _area;

    public LayerCache(CopyShader copy) => _picture = new KeptPicture(copy, KeptPicture.FineCell);

    /// <summary>Whether the last <see cref="Prepare"/> drew the layer again into its texture.</summary>
    public bool LastRedrew { get; private set; }

    /// <summary>
    /// Before the frame's drawing: brings the kept picture of <paramref name="renderers"/> (all of one layer,
    /// in order, as <paramref name="view"/> shows them) up to date. False when they cannot be kept (a sprite
    /// clipped by a mask, no texture) and must be drawn one by one.
    /// </summary>
    /// <param name="backdrop">The flat opaque colour the frame holds under the layer when nothing is drawn
    /// before it, or null: the picture is then drawn over it, exactly as on screen, and copied whole.</param>
    public bool Prepare(ReadOnlySpan<SpriteRenderer> renderers, in WorldView view, TextureSources sources, ILog log, Raylib_cs.Color? backdrop)
    {
        LastRedrew = false;
        var signature = Signature(renderers, view, sources, log, backdrop, out var area, out var cacheable);
        if (!cacheable)
            return false;
        if (signature == _signature && area == _area && _picture.IsKept)
            return true;
        _area = area;
        _signature = default;
        if (area.IsEmpty)
        {
            _picture.KeepEmpty();
            _signature = signature;
            return true;
        }

        if (!_picture.BeginRedraw(area, backdrop))
            return false;
        // The same view, moved by whole pixels so the area's corner is the texture's.
        var shifted = view.MovedTo(view.Left - area.X, view.Top - area.Y);
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed || !sources.TryResolve(renderer.Sprite!, log, out var id, out var uv))
                continue;
            SpriteDrawer.DrawRenderer(renderer, shifted, id, uv);
        }

        if (!_picture.EndRedraw())
            return false;
        _signature = signature;
        LastRedrew = true;
        return true;
    }

    /// <summary>Lays the kept picture over the frame; inside the frame's drawing.</summary>
    public void Lay() => _picture.Lay();

    public void Dispose()
    {
        _picture.Dispose();
        _signature = default;
    }

    /// <summary>Everything that decides the layer's picture, hashed; and the window pixels it covers.</summary>
    private static (long, long) Signature(ReadOnlySpan<SpriteRenderer> renderers, in WorldView view, TextureSources sources,
        ILog log, Raylib_cs.Color? backdrop, out ScissorRect area, out bool cacheable)
    {
        var a = new HashCode();
        var b = new HashCode();
        b.Add(backdrop.HasValue);
        b.Add(backdrop is { } flat ? KeptPicture.Texel(flat) : 0u);
        a.Add(view.Left);
        a.Add(view.Top);
        a.Add(view.Width);
        a.Add(view.Height);
        b.Add(view.ToWindow(Vector2.Zero));
        b.Add(view.ToWindowVector(Vector2.One));
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        cacheable = true;
        foreach (var r in renderers)
        {
            if (r.IsDestroyed || r.Sprite is null)
                continue;
            if (r.MaskInteraction != SpriteMaskInteraction.None)
            {
                cacheable = false;
                break;
            }

            if (!sources.TryResolve(r.Sprite, log, out var id, out var uv))
                continue;
            if (id != sources.SharedId)
            {
                cacheable = false;
                break;
            }

            var box = r.WorldBox;
            a.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
            a.Add(box.Center);
            a.Add(box.HalfExtents);
            a.Add(box.RotationDegrees);
            a.Add(r.Color);
            b.Add(id);
            b.Add(uv);
            b.Add(r.DrawsFlippedX);
            b.Add(r.DrawsFlippedY);
            b.Add(r.DrawMode);
            b.Add(r.DrawSize);
            b.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Sprite));
            var bounds = WindowBounds(r, view);
            left = Math.Min(left, bounds.X);
            top = Math.Min(top, bounds.Y);
            right = Math.Max(right, bounds.X + bounds.Width);
            bottom = Math.Max(bottom, bounds.Y + bounds.Height);
        }

        if (right <= left || bottom <= top)
        {
            area = default;
            return (a.ToHashCode(), b.ToHashCode());
        }

        // Only what the picture shows: sprites past its edge are cut there, as on screen.
        left = Math.Max(left, view.Left);
        top = Math.Max(top, view.Top);
        right = Math.Min(right, view.Left + view.Width);
        bottom = Math.Min(bottom, view.Top + view.Height);
        area = right > left && bottom > top ? new ScissorRect(left, top, right - left, bottom - top) : default;
        return (a.ToHashCode(), b.ToHashCode());
    }

    private static ScissorRect WindowBounds(SpriteRenderer renderer, in WorldView view)
    {
        var b = renderer.WorldBox.Bounds;
        var p0 = view.ToWindow(new Vector2(b.Min.X, b.Max.Y));
        var p1 = view.ToWindow(new Vector2(b.Max.X, b.Min.Y));
        var x0 = (int)MathF.Floor(MathF.Min(p0.X, p1.X)) - Margin;
        var y0 = (int)MathF.Floor(MathF.Min(p0.Y, p1.Y)) - Margin;
        var x1 = (int)MathF.Ceiling(MathF.Max(p0.X, p1.X)) + Margin;
        var y1 = (int)MathF.Ceiling(MathF.Max(p0.Y, p1.Y)) + Margin;
        return new ScissorRect(x0, y0, x1 - x0, y1 - y0);
    }
}
