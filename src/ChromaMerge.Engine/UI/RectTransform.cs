using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle. Anchors are fractions of the parent
/// rectangle; when they coincide the size is <see cref="SizeDelta"/>, when they differ the rectangle stretches
/// with the parent and <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/>
/// places the pivot relative to the anchors. Scale and rotation come from the object's transform and act
/// about the pivot; the transform's local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The point, as a fraction of the rectangle, that scale and rotation turn about and that is placed.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset, in parent units, from the pivot-weighted point between the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size in parent units when the anchors coincide; otherwise what is added to the stretched size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The bottom-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The top-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>
    /// The rectangle in this object's own space, relative to the pivot, in canvas units before this object's and
    /// its parents' scale (on a root canvas: the whole screen, centred).
    /// </summary>
    public UiRect Rect
    {
        get
        {
            UiLayout.Resolve(Object, out _, out var rect);
            return rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The root canvas that draws this object, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Object);

    /// <summary>The screen-pixel bounds (origin bottom left) of the rectangle, after scale and rotation.</summary>
    public UiRect ScreenRect => GetWorldRect();

    /// <summary>Maps this object's local space (pivot at the origin) to screen pixels, origin bottom left.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            UiLayout.Resolve(Object, out var m, out _);
            return m;
        }
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that <see cref="Size"/> becomes <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        UiLayout.ResolveParent(Object, out _, out var parentRect);
        SizeDelta = size - (AnchorMax - AnchorMin) * parentRect.Size;
    }

    /// <summary>Covers the parent's rectangle exactly.</summary>
    public void FillParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The axis-aligned screen-pixel bounds of the four corners.</summary>
    public UiRect GetWorldRect()
    {
        UiLayout.Resolve(Object, out var m, out var rect);
        UiLayout.Corners(m, rect, out var a, out var b, out var c, out var d);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Writes the screen corners of the rectangle's bottom-left, top-left, top-right and bottom-right (named before rotation).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        UiLayout.Resolve(Object, out var m, out var rect);
        UiLayout.Corners(m, rect, out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 GetScreenPosition() => LocalToScreenMatrix.Translation;

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>Maps a screen point into local space; false when the object is squashed to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies on the rectangle as drawn (scaled and rotated).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        UiLayout.Resolve(Object, out var m, out var rect);
        UiLayout.Corners(m, rect, out var bottomLeft, out var topLeft, out _, out var bottomRight);
        return UiLayout.QuadContains(bottomLeft, bottomRight - bottomLeft, topLeft - bottomLeft, screen);
    }

    /// <summary>This rectangle (relative to its pivot) and the pivot's place in the parent's space.</summary>
    internal void Place(in UiRect parentRect, out UiRect rect, out Vector2 pivotInParent)
    {
        var anchorMin = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorMax = parentRect.Min + AnchorMax * parentRect.Size;
        var size = anchorMax - anchorMin + SizeDelta;
        pivotInParent = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }
}
