using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform, tinted by <see cref="Color"/>. Draw order comes
/// from the sorting layer, then <see cref="SortingOrder"/>, then the order renderers joined the world.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private LayerIndexCache _layer = new(SortingLayers.DefaultLayer);
    private Vector2? _size;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint, alpha included; a renderer with alpha 0 is not drawn.</summary>
    public Color Color { get; set; } = Color.White;

    public string SortingLayer
    {
        get => _layer.Name;
        set => _layer.SetName(value);
    }

    public int SortingOrder { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Drawn size in local units for <see cref="SpriteDrawMode.Sliced"/>; null means the sprite's own size.</summary>
    public Vector2? Size
    {
        get => _size;
        set
        {
            if (value is { } v && (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || v.X < 0f || v.Y < 0f))
                throw new ArgumentOutOfRangeException(nameof(value), v, "A renderer size must be finite and not negative.");
            _size = value;
        }
    }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayerIndex => _layer.Resolve(SortingLayers.Of(World));

    /// <summary>Size in local units before the transform's scale.</summary>
    public Vector2 DrawSize =>
        Sprite is null ? Vector2.Zero : DrawMode == SpriteDrawMode.Sliced && _size is { } s ? s : Sprite.Size;

    /// <summary>Where the sprite lands in the world (pivot, scale and z-rotation applied).</summary>
    public OrientedBox2D WorldBox => SpriteGeometry.WorldBox(Transform, DrawSize, Sprite?.Pivot ?? new Vector2(0.5f));

    /// <summary>Mirrored horizontally once the flag and a negative world x scale are both counted.</summary>
    public bool DrawsFlippedX => FlipX ^ (Transform.LossyScale.X < 0f);

    public bool DrawsFlippedY => FlipY ^ (Transform.LossyScale.Y < 0f);

    /// <summary>Goes into the draw order: active, enabled, a usable sprite, and not fully transparent.</summary>
    public bool IsVisible => IsActiveAndEnabled && Sprite is { IsUsable: true } && Color.A > 0f;

    internal int ResolveLayerIndex(SortingLayers layers) => _layer.Resolve(layers);

    protected internal override void OnAttached() => World.Registry<SpriteRenderer>().Add(this);

    protected internal override void OnDetached() => World.Registry<SpriteRenderer>().MarkRemoved();
}
