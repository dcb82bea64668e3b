using System.Numerics;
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
/// compares the two pictures). Only tiles that some sprite touches are laid, so most of the empty space
/// between a board and its spawn plates costs nothing; tiles are large, because each quad has its cost too.
/// The sprites are drawn at whole-pixel offsets into the texture, so they rasterise as they would on screen.
/// </para>
/// </summary>
internal sealed class LayerCache : IDisposable
{
    private const int Tile = 128;

    // Bilinear sampling reaches a texel past a sprite's edge.
    private const int Margin = 2;

    private RenderTexture2D _target;
    private Texture2D _picture;
    private (long A, long B) _signature;
    private ScissorRect _area;
    private bool[] _tiles = [];
    private int _tileColumns;
    private int _tileRows;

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
            _tileColumns = _tileRows = 0;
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
        if (_picture.Id == 0 || _tileColumns == 0)
            return;
        var texture = _picture;
        float w = texture.Width, h = texture.Height;
        Blending.BeginPremultiplied();
        for (var row = 0; row < _tileRows; row++)
        {
            for (var column = 0; column < _tileColumns; column++)
            {
                if (!_tiles[row * _tileColumns + column])
                    continue;
                var x = column * Tile;
                var y = row * Tile;
                var tw = Math.Min(Tile, _area.Width - x);
                var th = Math.Min(Tile, _area.Height - y);
                // The picture holds its rows bottom up, as the render texture it was read from.
                var uv = new UvRect(x / w, 1f - y / h, (x + tw) / w, 1f - (y + th) / h);
                Quad.Draw(texture.Id, new Vector2(_area.X + x, _area.Y + y + th), new Vector2(tw, 0), new Vector2(0, -th), uv, Raylib_cs.Color.White);
            }
        }

        Blending.Begin();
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

        _tileColumns = (area.Width + Tile - 1) / Tile;
        _tileRows = (area.Height + Tile - 1) / Tile;
        if (_tiles.Length < _tileColumns * _tileRows)
            _tiles = new bool[_tileColumns * _tileRows];
        Array.Clear(_tiles);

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
            MarkTiles(WindowBounds(renderer, shifted));
        }

        Blending.End();
        RaylibApi.EndTextureMode();
        // Sampled from a plain texture: under software GL, drawing from a render texture costs more than
        // the sprites it holds.
        if (_picture.Id != 0)
            RaylibApi.UnloadTexture(_picture);
        var image = RaylibApi.LoadImageFromTexture(_target.Texture);
        _picture = RaylibApi.LoadTextureFromImage(image);
        RaylibApi.UnloadImage(image);
        return true;
    }

    private void MarkTiles(ScissorRect r)
    {
        var x0 = Math.Max(0, r.X / Tile);
        var y0 = Math.Max(0, r.Y / Tile);
        var x1 = Math.Min(_tileColumns - 1, (r.X + r.Width - 1) / Tile);
        var y1 = Math.Min(_tileRows - 1, (r.Y + r.Height - 1) / Tile);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
                _tiles[y * _tileColumns + x] = true;
        }
    }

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
