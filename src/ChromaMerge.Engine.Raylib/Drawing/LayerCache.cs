using System.Numerics;
using System.Runtime.InteropServices;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The picture of one static sorting layer (see <see cref="SortingLayers.MarkStatic"/>), drawn into a render
/// texture, kept as a plain texture and laid again in one piece while nothing in the layer changes. Under
/// software GL a frame costs its filled pixels, so a board of cells over a plate costs one layer of pixels
/// instead of two. A layer with a sprite from any texture but the art atlas (a render target's picture,
/// which changes under the same sprite) or one clipped by a mask is not kept.
/// <para>
/// The layer is drawn into the texture with the frame's own blending, which leaves premultiplied colour
/// there, and the texture is laid over the frame with (one, one minus source alpha): the same picture as
/// drawing the sprites one by one, to the last 8-bit rounding on soft edges (the board-frame benchmark
/// compares the two pictures). The picture is laid in a few rectangles found from its alpha: the empty parts
/// (between a board and its spawn plates, say) are left out, the opaque ones are copied without blending,
/// which writes the same pixels for less work, and only the rest is blended. The sprites are drawn at
/// whole-pixel offsets into the texture, so they rasterise as they would on screen.
/// </para>
/// </summary>
internal sealed unsafe class LayerCache : IDisposable
{
    private const int Cell = 8;

    // Bilinear sampling reaches a texel past a sprite's edge.
    private const int Margin = 2;

    private RenderTexture2D _target;
    private Texture2D _picture;
    private (long A, long B) _signature;
    private ScissorRect _area;
    private readonly List<ScissorRect> _opaque = [];
    private readonly List<ScissorRect> _blended = [];

    /// <summary>Whether the last <see cref="Prepare"/> drew the layer again into its texture.</summary>
    public bool LastRedrew { get; private set; }

    /// <summary>
    /// Before the frame's drawing: brings the kept picture of <paramref name="renderers"/> (all of one layer,
    /// in order, as <paramref name="view"/> shows them) up to date. False when they cannot be kept (a sprite
    /// clipped by a mask, no texture) and must be drawn one by one.
    /// </summary>
    public bool Prepare(ReadOnlySpan<SpriteRenderer> renderers, in WorldView view, TextureSources sources, ILog log)
    {
        LastRedrew = false;
        var signature = Signature(renderers, view, sources, log, out var area, out var cacheable);
        if (!cacheable)
            return false;
        if (signature == _signature && area == _area && (_picture.Id != 0 || area.Width <= 0 || area.Height <= 0))
            return true;
        _area = area;
        _signature = default;
        if (area.Width <= 0 || area.Height <= 0)
        {
            _opaque.Clear();
            _blended.Clear();
            _signature = signature;
            return true;
        }

        if (!Redraw(renderers, view, sources, area, log))
            return false;
        _signature = signature;
        LastRedrew = true;
        return true;
    }

    /// <summary>Lays the kept picture over the frame; inside the frame's drawing.</summary>
    public void Lay()
    {
        if (_picture.Id == 0 || (_opaque.Count == 0 && _blended.Count == 0))
            return;
        if (_opaque.Count > 0)
        {
            // Opaque texels replace what is under them: the same pixels as blending, for less work per pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var r in _opaque)
                LayPart(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        Blending.BeginPremultiplied();
        foreach (var r in _blended)
            LayPart(r);
        Blending.Begin();
    }

    private void LayPart(ScissorRect r)
    {
        float w = _picture.Width, h = _picture.Height;
        // The picture holds its rows bottom up, as the render texture it was read from.
        var uv = new UvRect(r.X / w, 1f - r.Y / h, r.Right / w, 1f - r.Bottom / h);
        Quad.Draw(_picture.Id, new Vector2(_area.X + r.X, _area.Y + r.Bottom), new Vector2(r.Width, 0), new Vector2(0, -r.Height), uv, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            RaylibApi.UnloadRenderTexture(_target);
        if (_picture.Id != 0)
            RaylibApi.UnloadTexture(_picture);
        _target = default;
        _picture = default;
        _signature = default;
    }

    private bool Redraw(ReadOnlySpan<SpriteRenderer> renderers, in WorldView view, TextureSources sources, ScissorRect area, ILog log)
    {
        if (_target.Id == 0 || _target.Texture.Width < area.Width || _target.Texture.Height < area.Height)
        {
            Dispose();
            _target = RaylibApi.LoadRenderTexture(area.Width, area.Height);
            if (_target.Id == 0)
                return false;
        }

        // The same view, moved by whole pixels so the area's corner is the texture's.
        var shifted = view.MovedTo(view.Left - area.X, view.Top - area.Y);
        RaylibApi.BeginTextureMode(_target);
        Blending.Begin();
        RaylibApi.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed || !sources.TryResolve(renderer.Sprite!, log, out var id, out var uv))
                continue;
            SpriteDrawer.DrawRenderer(renderer, shifted, id, uv);
        }

        Blending.End();
        RaylibApi.EndTextureMode();
        // Sampled from a plain texture: under software GL, drawing from a render texture costs more than
        // the sprites it holds.
        if (_picture.Id != 0)
            RaylibApi.UnloadTexture(_picture);
        _picture = default;
        var image = RaylibApi.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return false;
            _picture = RaylibApi.LoadTextureFromImage(image);
            Split(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, area.Width, area.Height, _opaque, _blended);
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }

        return _picture.Id != 0;
    }

    /// <summary>
    /// Sorts the picture's cells of <see cref="Cell"/> pixels into empty, opaque and partly transparent by
    /// their alpha, and joins them into rectangles: runs of one kind along each row of cells, grown downwards
    /// while the next row has the same run.
    /// </summary>
    /// <param name="rgba">The texture's texels, rows bottom up as GL keeps them; the picture is its top left
    /// <paramref name="width"/> × <paramref name="height"/>.</param>
    internal static void Split(ReadOnlySpan<byte> rgba, int textureWidth, int textureHeight, int width, int height,
        List<ScissorRect> opaque, List<ScissorRect> blended)
    {
        opaque.Clear();
        blended.Clear();
        var open = new List<OpenRect>();
        var texels = MemoryMarshal.Cast<byte, uint>(rgba);
        var columns = (width + Cell - 1) / Cell;
        var anyBits = new uint[columns];
        var allBits = new uint[columns];

        for (var y0 = 0; y0 < height; y0 += Cell)
        {
            var rows = Math.Min(Cell, height - y0);
            // Per cell: every bit set in some texel, and the bits set in all of them (alpha is the top byte).
            Array.Fill(anyBits, 0u);
            Array.Fill(allBits, uint.MaxValue);
            for (var y = y0; y < y0 + rows; y++)
            {
                // Bottom up: the picture's top row is the texture's last.
                var row = texels.Slice((textureHeight - 1 - y) * textureWidth, width);
                for (var c = 0; c < columns; c++)
                {
                    var cell = row[(c * Cell)..Math.Min(width, (c + 1) * Cell)];
                    uint any = 0, all = uint.MaxValue;
                    foreach (var texel in cell)
                    {
                        any |= texel;
                        all &= texel;
                    }

                    anyBits[c] |= any;
                    allBits[c] &= all;
                }
            }

            var kept = 0;
            for (var c = 0; c < columns;)
            {
                var kind = KindOf(anyBits[c], allBits[c]);
                var start = c;
                while (c < columns && KindOf(anyBits[c], allBits[c]) == kind)
                    c++;
                if (kind == CellKind.Empty)
                    continue;
                var run = new Run(start * Cell, Math.Min(width, c * Cell), kind);
                // The same run in the row above grows down; the open rectangles this row keeps come first.
                var grown = false;
                for (var i = kept; i < open.Count; i++)
                {
                    if (open[i].Run != run)
                        continue;
                    (open[i], open[kept]) = (open[kept], open[i] with { Bottom = y0 + rows });
                    kept++;
                    grown = true;
                    break;
                }

                if (!grown)
                    open.Insert(kept++, new OpenRect(run, y0, y0 + rows));
            }

            for (var i = kept; i < open.Count; i++)
                Close(open[i], opaque, blended);
            open.RemoveRange(kept, open.Count - kept);
        }

        foreach (var r in open)
            Close(r, opaque, blended);
    }

    // Premultiplied: a texel with no alpha has no colour either.
    private static CellKind KindOf(uint anyBits, uint allBits) =>
        anyBits >> 24 == 0 ? CellKind.Empty : allBits >> 24 == 0xFF ? CellKind.Opaque : CellKind.Partial;

    private static void Close(OpenRect r, List<ScissorRect> opaque, List<ScissorRect> blended) =>
        (r.Run.Kind == CellKind.Opaque ? opaque : blended).Add(ScissorRect.FromEdges(r.Run.Left, r.Top, r.Run.Right, r.Bottom));

    private enum CellKind : byte
    {
        Empty,
        Opaque,
        Partial,
    }

    private readonly record struct Run(int Left, int Right, CellKind Kind);

    private readonly record struct OpenRect(Run Run, int Top, int Bottom);

    /// <summary>Everything that decides the layer's picture, hashed; and the window pixels it covers.</summary>
    private static (long, long) Signature(ReadOnlySpan<SpriteRenderer> renderers, in WorldView view, TextureSources sources,
        ILog log, out ScissorRect area, out bool cacheable)
    {
        var a = new HashCode();
        var b = new HashCode();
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
