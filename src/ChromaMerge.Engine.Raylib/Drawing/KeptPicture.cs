using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// A picture drawn once into a render texture, kept as a plain texture and laid again over every frame while
/// what it shows stands still. Under software GL a frame costs its filled pixels and its quads, so a board of
/// cells over a plate costs one layer of pixels instead of two, and a HUD of texts one copy of their pixels.
/// <para>
/// It is drawn with the frame's own blending into a cleared texture, which leaves premultiplied colour there,
/// and laid with (one, one minus source alpha): the same picture as drawing the pieces one by one, to the last
/// 8-bit rounding on soft edges (the board-frame benchmark compares the two). A picture that lies straight on
/// the frame's flat backdrop is instead drawn over that colour, which gives the frame's own pixels exactly, all
/// opaque. It is laid in a few rectangles found from its texels: the empty parts (no alpha, or the backdrop
/// itself) are left out, the opaque ones are copied without blending, which writes the same pixels for less
/// work, and only the rest is blended. Callers draw into it at whole-pixel offsets, so everything rasterises as
/// it would on screen.
/// </para>
/// </summary>
internal sealed unsafe class KeptPicture : IDisposable
{
    /// <summary>The cell a picture with large opaque parts and soft rims is cut in.</summary>
    internal const int FineCell = 8;

    /// <summary>
    /// The cell a sparse picture (texts, small buttons) is cut in: a finer cut leaves out few pixels there and
    /// gives many small quads, each with a cost of its own under software GL.
    /// </summary>
    internal const int CoarseCell = 32;

    private readonly List<ScissorRect> _opaque = [];
    private readonly List<ScissorRect> _blended = [];
    private readonly CopyShader _copy;
    private readonly int _cell;
    private RenderTexture2D _target;
    private Texture2D _picture;
    private ScissorRect _area;
    private Raylib_cs.Color? _backdrop;
    private bool _drawing;

    /// <param name="copy">The shader the picture is laid with (shared, owned by the caller).</param>
    /// <param name="cell">The side of the square cells the picture is cut in to be laid (<see cref="FineCell"/>
    /// or <see cref="CoarseCell"/>).</param>
    public KeptPicture(CopyShader copy, int cell)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cell, 1);
        _copy = copy;
        _cell = cell;
    }

    /// <summary>Whether a picture is kept (an empty area keeps an empty one).</summary>
    public bool IsKept { get; private set; }

    /// <summary>
    /// Before the frame's drawing: starts drawing a new picture of the window pixels <paramref name="area"/>;
    /// draw it moved by (−area.X, −area.Y), then call <see cref="EndRedraw"/>. False when no texture could be
    /// had (nothing is kept then, and nothing must be drawn).
    /// </summary>
    /// <param name="backdrop">The opaque colour the frame holds under the whole area when the picture is laid
    /// (nothing else drawn there before it), or null to keep the picture on its own, premultiplied.</param>
    public bool BeginRedraw(ScissorRect area, Raylib_cs.Color? backdrop = null)
    {
        IsKept = false;
        _area = area;
        _backdrop = backdrop is { A: 255 } ? backdrop : null;
        _opaque.Clear();
        _blended.Clear();
        if (area.IsEmpty)
            return false;
        if (_target.Id == 0 || _target.Texture.Width < area.Width || _target.Texture.Height < area.Height)
        {
            Release();
            _target = ColorTarget.Load(area.Width, area.Height);
            if (_target.Id == 0)
                return false;
        }

        RaylibApi.BeginTextureMode(_target);
        Blending.Begin();
        ColorClear.Run(_backdrop ?? new Raylib_cs.Color(0, 0, 0, 0));
        _drawing = true;
        return true;
    }

    /// <summary>Keeps an empty picture: nothing to lay.</summary>
    public void KeepEmpty()
    {
        _opaque.Clear();
        _blended.Clear();
        _area = default;
        IsKept = true;
    }

    /// <summary>Ends the drawing <see cref="BeginRedraw"/> started and keeps the picture; false if it could not be kept.</summary>
    public bool EndRedraw()
    {
        if (!_drawing)
            return false;
        _drawing = false;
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
            // Texels are read at their centres inside the picture, so clamping changes nothing there; under
            // software GL it spares every pixel the repeat's remainder on a picture that is no power of two.
            RaylibApi.SetTextureWrap(_picture, TextureWrap.Clamp);
            Split(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, _area.Width, _area.Height, _opaque, _blended,
                _backdrop is { } b ? Texel(b) : null, _cell);
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }

        IsKept = _picture.Id != 0;
        return IsKept;
    }

    /// <summary>Lays the kept picture over the frame; inside the frame's drawing.</summary>
    public void Lay()
    {
        if (!IsKept || _picture.Id == 0 || (_opaque.Count == 0 && _blended.Count == 0))
            return;
        if (_opaque.Count > 0)
        {
            // Opaque texels replace what is under them: the same pixels as blending, for less work per pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _copy.Begin();
            foreach (var r in _opaque)
                LayPart(r);
            Rlgl.DrawRenderBatchActive();
            _copy.End();
            Rlgl.EnableColorBlend();
        }

        if (_blended.Count > 0)
        {
            Blending.BeginPremultiplied();
            _copy.Begin();
            foreach (var r in _blended)
                LayPart(r);
            _copy.End();
            Blending.Begin();
        }
    }

    /// <summary>Frees the textures; call while the window is open.</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (_target.Id != 0)
            RaylibApi.UnloadRenderTexture(_target);
        if (_picture.Id != 0)
            RaylibApi.UnloadTexture(_picture);
        _target = default;
        _picture = default;
        IsKept = false;
    }

    private void LayPart(ScissorRect r)
    {
        float w = _picture.Width, h = _picture.Height;
        // The picture holds its rows bottom up, as the render texture it was read from.
        var uv = new UvRect(r.X / w, 1f - r.Y / h, r.Right / w, 1f - r.Bottom / h);
        Quad.Draw(_picture.Id, new Vector2(_area.X + r.X, _area.Y + r.Bottom), new Vector2(r.Width, 0), new Vector2(0, -r.Height), uv, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Sorts the picture's square cells of <paramref name="cell"/> pixels into empty, opaque and partly
    /// transparent by their texels, and joins them into rectangles: runs of one kind along each row of cells,
    /// grown downwards while the next row has the same run.
    /// </summary>
    /// <param name="rgba">The texture's texels, rows bottom up as GL keeps them; the picture is its top left
    /// <paramref name="width"/> × <paramref name="height"/>.</param>
    /// <param name="backdrop">For a picture drawn over the frame's backdrop, that backdrop's texel (see
    /// <see cref="Texel"/>): a cell is empty where every texel is exactly it. Otherwise a cell is empty where
    /// no texel has alpha.</param>
    internal static void Split(ReadOnlySpan<byte> rgba, int textureWidth, int textureHeight, int width, int height,
        List<ScissorRect> opaque, List<ScissorRect> blended, uint? backdrop = null, int cell = FineCell)
    {
        opaque.Clear();
        blended.Clear();
        var open = new List<OpenRect>();
        var texels = MemoryMarshal.Cast<byte, uint>(rgba);
        var empty = backdrop ?? 0u;
        var exact = backdrop is not null;
        var columns = (width + cell - 1) / cell;
        var anyBits = new uint[columns];
        var allBits = new uint[columns];

        for (var y0 = 0; y0 < height; y0 += cell)
        {
            var rows = Math.Min(cell, height - y0);
            // Per cell: every bit in which some texel differs from the empty one, and the bits set in all of
            // them (alpha is the top byte).
            Array.Fill(anyBits, 0u);
            Array.Fill(allBits, uint.MaxValue);
            for (var y = y0; y < y0 + rows; y++)
            {
                // Bottom up: the picture's top row is the texture's last.
                var row = texels.Slice((textureHeight - 1 - y) * textureWidth, width);
                for (var c = 0; c < columns; c++)
                {
                    var texelsOfCell = row[(c * cell)..Math.Min(width, (c + 1) * cell)];
                    uint any = 0, all = uint.MaxValue;
                    foreach (var texel in texelsOfCell)
                    {
                        any |= texel ^ empty;
                        all &= texel;
                    }

                    anyBits[c] |= any;
                    allBits[c] &= all;
                }
            }

            var kept = 0;
            for (var c = 0; c < columns;)
            {
                var kind = KindOf(anyBits[c], allBits[c], exact);
                var start = c;
                while (c < columns && KindOf(anyBits[c], allBits[c], exact) == kind)
                    c++;
                if (kind == CellKind.Empty)
                    continue;
                var run = new Run(start * cell, Math.Min(width, c * cell), kind);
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

    /// <summary>A colour as the texel the picture's texture holds (R8G8B8A8, read as one little-endian word).</summary>
    internal static uint Texel(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    // Premultiplied: a texel with no alpha has no colour either. Over a backdrop, only the backdrop is empty.
    private static CellKind KindOf(uint anyBits, uint allBits, bool exact) =>
        (exact ? anyBits == 0 : anyBits >> 24 == 0) ? CellKind.Empty : allBits >> 24 == 0xFF ? CellKind.Opaque : CellKind.Partial;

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
}
