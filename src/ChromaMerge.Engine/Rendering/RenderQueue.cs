using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// The draw order of one frame: every visible sprite renderer sorted by layer, then order, then the order
/// they joined the world, back to front; and the effective masks. Reuses its arrays, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    private Entry[] _entries = new Entry[64];
    private SpriteRenderer[] _items = new SpriteRenderer[64];
    private SpriteMask[] _masks = new SpriteMask[8];
    private int _count;
    private int _maskCount;

    public int Count => _count;

    /// <summary>The <paramref name="index"/>-th renderer to draw, back to front.</summary>
    public SpriteRenderer this[int index] =>
        (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<SpriteRenderer> Items => _items.AsSpan(0, _count);

    /// <summary>Masks that clip anything this frame, in the order they joined the world.</summary>
    public ReadOnlySpan<SpriteMask> Masks => _masks.AsSpan(0, _maskCount);

    public void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Clear();
        var layers = SortingLayers.Of(world);
        var renderers = world.Registry<SpriteRenderer>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible)
                continue;
            if (_count == _entries.Length)
                Array.Resize(ref _entries, _count * 2);
            _entries[_count++] = new Entry(r.ResolveLayerIndex(layers), r.SortingOrder, i, r);
        }

        _entries.AsSpan(0, _count).Sort();
        if (_items.Length < _count)
            _items = new SpriteRenderer[_entries.Length];
        for (var i = 0; i < _count; i++)
        {
            _items[i] = _entries[i].Renderer;
            _entries[i] = default;
        }

        var masks = world.Registry<SpriteMask>();
        for (var i = 0; i < masks.Count; i++)
        {
            var m = masks[i];
            if (!m.IsEffective)
                continue;
            if (_maskCount == _masks.Length)
                Array.Resize(ref _masks, _maskCount * 2);
            _masks[_maskCount++] = m;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the masks that clip <paramref name="renderer"/>; returns the count.</summary>
    public int GetMasksAffecting(SpriteRenderer renderer, List<SpriteMask> results)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (renderer.MaskInteraction == SpriteMaskInteraction.None)
            return 0;
        var layer = renderer.SortingLayerIndex;
        for (var i = 0; i < _maskCount; i++)
        {
            if (_masks[i].Affects(layer, renderer.SortingOrder))
                results.Add(_masks[i]);
        }

        return results.Count;
    }

    /// <summary>Drops every reference so destroyed renderers are not kept alive between frames.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        Array.Clear(_masks, 0, _maskCount);
        _count = 0;
        _maskCount = 0;
    }

    // IComparable on the struct lets the span sort run without a comparer delegate, so sorting allocates nothing.
    private readonly record struct Entry(int Layer, int Order, int Sequence, SpriteRenderer Renderer) : IComparable<Entry>
    {
        public int CompareTo(Entry other)
        {
            if (Layer != other.Layer)
                return Layer.CompareTo(other.Layer);
            if (Order != other.Order)
                return Order.CompareTo(other.Order);
            return Sequence.CompareTo(other.Sequence);
        }
    }
}
