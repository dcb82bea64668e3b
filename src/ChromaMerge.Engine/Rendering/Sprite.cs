using System.Numerics;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// A picture to draw: a pixel rectangle of a <see cref="Texture"/>, or a named region of the backend's atlas
/// (no texture; the backend finds the region by <see cref="RegionName"/>), with its scale in pixels per world
/// unit, its pivot and its nine-slice border. Immutable.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private static readonly Vector2 CentrePivot = new(0.5f, 0.5f);

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/> (the whole texture by default).</summary>
    public Sprite(Texture texture, PixelRect? rect = null, float pixelsPerUnit = DefaultPixelsPerUnit,
        Vector2? pivot = null, SpriteBorder border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Width < 1 || r.Height < 1 || r.Right > texture.Width || r.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), r, $"The rectangle must lie inside {texture}.");
        Texture = texture;
        Name = name ?? texture.Name;
        Rect = r;
        PixelsPerUnit = CheckPixelsPerUnit(pixelsPerUnit);
        Pivot = CheckPivot(pivot ?? CentrePivot);
        Border = CheckBorder(border, r);
    }

    /// <summary>A sprite of the atlas region <paramref name="regionName"/>, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Sprite(string regionName, int width, int height, float pixelsPerUnit = DefaultPixelsPerUnit,
        Vector2? pivot = null, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(regionName);
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"Region '{regionName}' needs a positive size, not {width}x{height}.");
        RegionName = regionName;
        Name = regionName;
        Rect = new PixelRect(0, 0, width, height);
        PixelsPerUnit = CheckPixelsPerUnit(pixelsPerUnit);
        Pivot = CheckPivot(pivot ?? CentrePivot);
        Border = CheckBorder(border, Rect);
    }

    public string Name { get; }

    /// <summary>The texture drawn from, or null for an atlas region.</summary>
    public Texture? Texture { get; }

    /// <summary>The atlas region drawn, or null for a texture sprite.</summary>
    public string? RegionName { get; }

    /// <summary>Pixels of the texture (or of the region, from its top left).</summary>
    public PixelRect Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The point the transform sits on, as a fraction of the size from the bottom left; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public SpriteBorder Border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>False once its texture is released; such a sprite is never drawn.</summary>
    public bool IsUsable => Texture is not { IsReleased: true };

    private static float CheckPixelsPerUnit(float pixelsPerUnit) =>
        float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0f
            ? pixelsPerUnit
            : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");

    private static Vector2 CheckPivot(Vector2 pivot) =>
        float.IsFinite(pivot.X) && float.IsFinite(pivot.Y) ? pivot : throw new ArgumentOutOfRangeException(nameof(pivot), pivot, "The pivot must be finite.");

    private static SpriteBorder CheckBorder(SpriteBorder border, PixelRect rect)
    {
        var b = border;
        var valid = b.Left >= 0f && b.Right >= 0f && b.Bottom >= 0f && b.Top >= 0f
            && b.Left + b.Right <= rect.Width && b.Bottom + b.Top <= rect.Height;
        return valid ? b : throw new ArgumentOutOfRangeException(nameof(border), b, $"The border must fit inside {rect.Width}x{rect.Height} pixels.");
    }

    public override string ToString() => $"Sprite '{Name}'";
}
