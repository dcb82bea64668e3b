using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// A shape (its sprite's rectangle under the transform) that clips renderers set to show inside or outside
/// masks. With <see cref="IsCustomRange"/> it affects only renderers whose (layer, order) lies above the
/// back bound and at or below the front bound; otherwise it affects all.
/// </summary>
public sealed class SpriteMask : Component
{
    private LayerIndexCache _frontLayer = new(SortingLayers.DefaultLayer);
    private LayerIndexCache _backLayer = new(SortingLayers.DefaultLayer);

    public Sprite? Sprite { get; set; }

    public bool IsCustomRange { get; set; }

    public string FrontSortingLayer
    {
        get => _frontLayer.Name;
        set => _frontLayer.SetName(value);
    }

    public int FrontSortingOrder { get; set; }

    public string BackSortingLayer
    {
        get => _backLayer.Name;
        set => _backLayer.SetName(value);
    }

    public int BackSortingOrder { get; set; }

    /// <summary>Clips anything: active, enabled and with a usable sprite.</summary>
    public bool IsEffective => IsActiveAndEnabled && Sprite is { IsUsable: true };

    /// <summary>The mask's shape in the world.</summary>
    public OrientedBox2D WorldBox =>
        SpriteGeometry.WorldBox(Transform, Sprite?.Size ?? Vector2.Zero, Sprite?.Pivot ?? new Vector2(0.5f));

    public bool Covers(Vector2 worldPoint) => Sprite is not null && WorldBox.Contains(worldPoint);

    /// <summary>True when a renderer at (<paramref name="layerIndex"/>, <paramref name="order"/>) is clipped by this mask.</summary>
    public bool Affects(int layerIndex, int order)
    {
        if (!IsCustomRange)
            return true;
        var layers = SortingLayers.Of(World);
        return InRange(layerIndex, order, _backLayer.Resolve(layers), BackSortingOrder, _frontLayer.Resolve(layers), FrontSortingOrder);
    }

    public bool Affects(SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Affects(renderer.SortingLayerIndex, renderer.SortingOrder);
    }

    /// <summary>(back layer, back order) &lt; (layer, order) &lt;= (front layer, front order), layers compared first.</summary>
    public static bool InRange(int layerIndex, int order, int backLayerIndex, int backOrder, int frontLayerIndex, int frontOrder)
    {
        var aboveBack = layerIndex > backLayerIndex || (layerIndex == backLayerIndex && order > backOrder);
        var atOrBelowFront = layerIndex < frontLayerIndex || (layerIndex == frontLayerIndex && order <= frontOrder);
        return aboveBack && atOrBelowFront;
    }

    protected internal override void OnAttached() => World.Registry<SpriteMask>().Add(this);

    protected internal override void OnDetached() => World.Registry<SpriteMask>().MarkRemoved();
}
