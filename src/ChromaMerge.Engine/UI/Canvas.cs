using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// The root of a user interface drawn over the world. Its rectangle is the whole screen in canvas units
/// (screen pixels divided by the scale of a <see cref="CanvasScaler"/> on the same object). Canvases with a
/// higher <see cref="SortingOrder"/> are drawn on top and hit-tested first. A canvas below another canvas is
/// drawn as part of that one, unless it sets <see cref="OverrideSorting"/>; disabling it hides its part.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasScaler? _scaler;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher is drawn later (on top) and hit first; equal orders go by creation, later on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// For a canvas below another: drawn and hit-tested at its own <see cref="SortingOrder"/> instead of inside
    /// its parent's, still placed, shown and faded by its parents. A popup can then cover what lies above the
    /// screen it belongs to.
    /// </summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Scaler;
            return scaler is not null && scaler.Enabled ? scaler.CurrentScale : 1f;
        }
    }

    /// <summary>A sprite made at this many pixels per unit shows one sprite pixel per canvas unit (from the scaler; 100 without one).</summary>
    public float ReferencePixelsPerUnit
    {
        get
        {
            var ppu = Scaler?.ReferencePixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
            return ppu > 0f && float.IsFinite(ppu) ? ppu : Sprite.DefaultPixelsPerUnit;
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size => new Vector2(World.ScreenWidth, World.ScreenHeight) / ScaleFactor;

    /// <summary>True when no ancestor carries a canvas, so this one is drawn on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var o = Object.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is not null)
                    return false;
            }

            return true;
        }
    }

    /// <summary>A nested canvas drawn at its own order, not inside its parent's.</summary>
    internal bool DrawsOnItsOwn => OverrideSorting && !IsRootCanvas;

    private CanvasScaler? Scaler
    {
        get
        {
            if (!_scaler.Exists())
                _scaler = GetComponent<CanvasScaler>();
            return _scaler;
        }
    }

    /// <summary>The canvas that draws <paramref name="obj"/>: the top-most canvas among it and its ancestors, or null.</summary>
    public static Canvas? RootOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Canvas? found = null;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c is not null)
                found = c;
        }

        return found;
    }

    protected internal override void OnAttached()
    {
        World.Registry<Canvas>().Add(this);
        UiEventSystem.EnsureFor(World);
    }

    protected internal override void OnDetached() => World.Registry<Canvas>().MarkRemoved();
}
