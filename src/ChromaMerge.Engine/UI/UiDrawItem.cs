using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>One graphic to draw this frame, with everything its ancestors contribute already worked out.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, in Matrix3x2 localToScreen, in UiRect rect, float alpha, bool blocksRaycasts, bool interactable)
    {
        Graphic = graphic;
        Canvas = canvas;
        LocalToScreen = localToScreen;
        Rect = rect;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
        Interactable = interactable;
        var c = graphic.Color * graphic.StateTint;
        Color = c with { A = c.A * alpha };
        UiLayout.Corners(localToScreen, rect, out var bottomLeft, out var topLeft, out var topRight, out var bottomRight);
        BottomLeft = bottomLeft;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
    }

    public Graphic Graphic { get; }

    /// <summary>The root canvas it is drawn on.</summary>
    public Canvas Canvas { get; }

    /// <summary>Maps the graphic's local space (pivot at the origin) to screen pixels, origin bottom left.</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public UiRect Rect { get; }

    /// <summary>The product of the canvas-group alphas above it.</summary>
    public float Alpha { get; }

    /// <summary>The colour to draw with: the graphic's colour times its button tint, alpha times <see cref="Alpha"/>.</summary>
    public Color Color { get; }

    /// <summary>A raycast target and no canvas group above lets the pointer through.</summary>
    public bool BlocksRaycasts { get; }

    /// <summary>No canvas group above turns interaction off.</summary>
    public bool Interactable { get; }

    public Vector2 BottomLeft { get; }

    public Vector2 TopLeft { get; }

    public Vector2 TopRight { get; }

    public Vector2 BottomRight { get; }

    /// <summary>Rotation in degrees (counter-clockwise) of the local x axis on screen.</summary>
    public float Rotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    /// <summary>Whether a screen point lies on the drawn rectangle.</summary>
    public bool Contains(Vector2 screen) => UiLayout.QuadContains(BottomLeft, BottomRight - BottomLeft, TopLeft - BottomLeft, screen);

    /// <summary>The point at normalized rectangle coordinates (0,0 bottom left, 1,1 top right), in screen pixels.</summary>
    public Vector2 ScreenPointAt(Vector2 normalized) => Vector2.Transform(Rect.PointAt(normalized), LocalToScreen);
}
