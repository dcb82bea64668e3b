using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;

namespace ChromaMerge.Engine.Rendering;

/// <summary>
/// An orthographic view centred on its object's position (cameras do not turn or scale), showing
/// <see cref="OrthographicSize"/> world units above and below the centre. Screen pixels have their origin at
/// the bottom left of the view. Renders into <see cref="TargetTexture"/> when one is set, else the screen.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private float? _aspectOverride;

    /// <summary>Half the visible world height.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be positive.");
            _orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras draw from low depth to high, so a higher depth draws on top.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height; null follows the pixel size of the target or screen.</summary>
    public float? AspectOverride
    {
        get => _aspectOverride;
        set
        {
            if (value is { } a && (!float.IsFinite(a) || a <= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), a, "The aspect must be positive.");
            _aspectOverride = value;
        }
    }

    /// <summary>The main camera of the world, preferred by <see cref="Main"/>.</summary>
    public bool IsTaggedMain { get; set; }

    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Width of the picture in pixels: the target's, else the world's screen.</summary>
    public int PixelWidth => TargetTexture is { IsReleased: false } t ? t.Width : Math.Max(1, World.ScreenWidth);

    public int PixelHeight => TargetTexture is { IsReleased: false } t ? t.Height : Math.Max(1, World.ScreenHeight);

    public float Aspect => _aspectOverride ?? (float)PixelWidth / PixelHeight;

    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Visible world size: (2 × size × aspect, 2 × size).</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    public Bounds2D ViewBounds => Bounds2D.FromCenterSize(ViewCenter, ViewSize);

    /// <summary>Screen pixels per world unit, vertically.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * _orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screenPixels)
    {
        var size = ViewSize;
        var u = screenPixels.X / PixelWidth - 0.5f;
        var v = screenPixels.Y / PixelHeight - 0.5f;
        return ViewCenter + new Vector2(u * size.X, v * size.Y);
    }

    /// <summary>Screen pixels of a world point (z is ignored: the view is orthographic).</summary>
    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world)
    {
        var size = ViewSize;
        var d = world - ViewCenter;
        return new Vector2((d.X / size.X + 0.5f) * PixelWidth, (d.Y / size.Y + 0.5f) * PixelHeight);
    }

    /// <summary>Draws this camera into <see cref="TargetTexture"/> now, through the world's render-target backend.</summary>
    public void Render()
    {
        if (TargetTexture is not { } target)
            throw new InvalidOperationException($"{this} has no target texture to render into.");
        if (target.IsReleased)
            throw new InvalidOperationException($"{this} cannot render into released {target}.");
        // Counted first: a render that fails half way may still have changed the picture.
        target.RenderCount++;
        TextureRegistry.Of(World).Backend.Render(this, target);
    }

    /// <summary>The active, enabled camera tagged main (first joined), else the first one drawing to the screen.</summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameras = world.Registry<Camera>();
        Camera? fallback = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c.IsTaggedMain)
                return c;
            if (fallback is null && c.TargetTexture is null)
                fallback = c;
        }

        return fallback;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active, enabled cameras by depth, ties in join order.</summary>
    public static int GetActiveByDepth(World world, List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var cameras = world.Registry<Camera>();
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled)
                continue;
            var index = results.Count;
            while (index > 0 && results[index - 1].Depth > c.Depth)
                index--;
            results.Insert(index, c);
        }

        return results.Count;
    }

    protected internal override void OnAttached() => World.Registry<Camera>().Add(this);

    protected internal override void OnDetached() => World.Registry<Camera>().MarkRemoved();
}
