namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// The part of a picture a masked sprite may draw on, as disjoint rectangles, so each can be drawn under
/// its own scissor without painting any pixel twice. Works with axis-aligned rectangles: a turned mask
/// clips by its bounding box. Buffers are reused; a region that would need more than
/// <see cref="Capacity"/> pieces falls back to the masks' bounding box (inside) or the whole bounds (outside).
/// </summary>
internal sealed class ClipRegion
{
    public const int Capacity = 64;

    private readonly ScissorRect[] _rects = new ScissorRect[Capacity];
    private readonly ScissorRect[] _scratch = new ScissorRect[Capacity];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<ScissorRect> Rects => _rects.AsSpan(0, _count);

    /// <summary>Where any of <paramref name="masks"/> covers, within <paramref name="bounds"/>.</summary>
    public void SetInside(ReadOnlySpan<ScissorRect> masks, ScissorRect bounds)
    {
        _count = 0;
        for (var m = 0; m < masks.Length; m++)
        {
            var piece = masks[m].Intersect(bounds);
            if (piece.IsEmpty)
                continue;
            // Only the part of this mask no earlier mask covered joins, so pieces never overlap.
            var start = _count;
            if (!TryAppend(piece))
            {
                FallBackToBoundingBox(masks, bounds);
                return;
            }

            for (var earlier = 0; earlier < start; earlier++)
            {
                if (!TrySubtractFromRange(start, _rects[earlier]))
                {
                    FallBackToBoundingBox(masks, bounds);
                    return;
                }
            }
        }
    }

    /// <summary>Where none of <paramref name="masks"/> covers, within <paramref name="bounds"/>.</summary>
    public void SetOutside(ReadOnlySpan<ScissorRect> masks, ScissorRect bounds)
    {
        _count = 0;
        if (bounds.IsEmpty)
            return;
        _rects[_count++] = bounds;
        for (var m = 0; m < masks.Length; m++)
        {
            if (!TrySubtractFromRange(0, masks[m]))
            {
                _count = 0;
                _rects[_count++] = bounds;
                return;
            }
        }
    }

    /// <summary>Replaces the rectangles from <paramref name="start"/> on with what is left of them outside <paramref name="hole"/>.</summary>
    private bool TrySubtractFromRange(int start, ScissorRect hole)
    {
        var kept = 0;
        for (var i = start; i < _count; i++)
        {
            var r = _rects[i];
            var cut = r.Intersect(hole);
            if (cut.IsEmpty)
            {
                if (kept == Capacity)
                    return false;
                _scratch[kept++] = r;
                continue;
            }

            // Up to four pieces: full-width bands above and below the cut, then the sides beside it.
            Span<ScissorRect> pieces =
            [
                ScissorRect.FromEdges(r.X, r.Y, r.Right, cut.Y),
                ScissorRect.FromEdges(r.X, cut.Bottom, r.Right, r.Bottom),
                ScissorRect.FromEdges(r.X, cut.Y, cut.X, cut.Bottom),
                ScissorRect.FromEdges(cut.Right, cut.Y, r.Right, cut.Bottom),
            ];
            foreach (var piece in pieces)
            {
                if (piece.IsEmpty)
                    continue;
                if (kept == Capacity)
                    return false;
                _scratch[kept++] = piece;
            }
        }

        if (start + kept > Capacity)
            return false;
        _scratch.AsSpan(0, kept).CopyTo(_rects.AsSpan(start));
        _count = start + kept;
        return true;
    }

    private bool TryAppend(ScissorRect rect)
    {
        if (_count == Capacity)
            return false;
        _rects[_count++] = rect;
        return true;
    }

    private void FallBackToBoundingBox(ReadOnlySpan<ScissorRect> masks, ScissorRect bounds)
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        foreach (var m in masks)
        {
            left = Math.Min(left, m.X);
            top = Math.Min(top, m.Y);
            right = Math.Max(right, m.Right);
            bottom = Math.Max(bottom, m.Bottom);
        }

        _count = 0;
        var box = ScissorRect.FromEdges(left, top, right, bottom).Intersect(bounds);
        if (!box.IsEmpty)
            _rects[_count++] = box;
    }
}
