using System.Numerics;
using ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// Where a UI object's local space lies on screen. A root canvas spans the screen with its origin at the
/// centre; each child with a <see cref="RectTransform"/> is placed by its anchors, then scaled and rotated
/// about its pivot by its transform. An object without one keeps its parent's rectangle and is moved by its
/// transform. Nothing is cached: the walk up the parents allocates nothing and is always current.
/// </summary>
internal static class UiLayout
{
    public static void Resolve(SceneObject obj, out Matrix3x2 localToScreen, out UiRect rect)
    {
        var root = Canvas.RootOf(obj);
        ResolveBelow(obj, root, out localToScreen, out rect);
    }

    /// <summary>The space and rectangle the object's anchors refer to.</summary>
    public static void ResolveParent(SceneObject obj, out Matrix3x2 localToScreen, out UiRect rect)
    {
        var root = Canvas.RootOf(obj);
        if (ReferenceEquals(root?.Object, obj) || obj.Parent is null)
            Screen(obj.World, out localToScreen, out rect);
        else
            ResolveBelow(obj.Parent, root, out localToScreen, out rect);
    }

    public static void CanvasRoot(Canvas canvas, out Matrix3x2 localToScreen, out UiRect rect)
    {
        var world = canvas.World;
        var scale = canvas.ScaleFactor;
        float width = world.ScreenWidth, height = world.ScreenHeight;
        localToScreen = new Matrix3x2(scale, 0f, 0f, scale, width * 0.5f, height * 0.5f);
        var w = width / scale;
        var h = height / scale;
        rect = new UiRect(-w * 0.5f, -h * 0.5f, w, h);
    }

    /// <summary>Places a child inside its parent's space.</summary>
    public static void Child(SceneObject obj, in Matrix3x2 parentToScreen, in UiRect parentRect, out Matrix3x2 localToScreen, out UiRect rect)
    {
        var t = obj.Transform;
        Vector2 pivot;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.Place(parentRect, out rect, out pivot);
        }
        else
        {
            rect = parentRect;
            pivot = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        }

        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        Matrix3x2 local;
        if (rotation == 0f)
        {
            local = new Matrix3x2(scale.X, 0f, 0f, scale.Y, pivot.X, pivot.Y);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
            local = new Matrix3x2(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, pivot.X, pivot.Y);
        }

        localToScreen = local * parentToScreen;
    }

    /// <summary>Corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public static void Corners(in Matrix3x2 localToScreen, in UiRect rect, out Vector2 bottomLeft, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight)
    {
        bottomLeft = Vector2.Transform(new Vector2(rect.X, rect.Y), localToScreen);
        topLeft = Vector2.Transform(new Vector2(rect.X, rect.YMax), localToScreen);
        topRight = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), localToScreen);
        bottomRight = Vector2.Transform(new Vector2(rect.XMax, rect.Y), localToScreen);
    }

    /// <summary>Point in the parallelogram spanned at <paramref name="origin"/> by two edges; edges count as inside.</summary>
    public static bool QuadContains(Vector2 origin, Vector2 edgeX, Vector2 edgeY, Vector2 point)
    {
        var det = edgeX.X * edgeY.Y - edgeX.Y * edgeY.X;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
            return false;
        var d = point - origin;
        var u = (d.X * edgeY.Y - d.Y * edgeY.X) / det;
        var v = (edgeX.X * d.Y - edgeX.Y * d.X) / det;
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
    }

    private static void ResolveBelow(SceneObject obj, Canvas? root, out Matrix3x2 localToScreen, out UiRect rect)
    {
        if (root is not null && ReferenceEquals(obj, root.Object))
        {
            CanvasRoot(root, out localToScreen, out rect);
            return;
        }

        Matrix3x2 parentToScreen;
        UiRect parentRect;
        if (obj.Parent is null)
            Screen(obj.World, out parentToScreen, out parentRect);
        else
            ResolveBelow(obj.Parent, root, out parentToScreen, out parentRect);
        Child(obj, parentToScreen, parentRect, out localToScreen, out rect);
    }

    // Outside any canvas, anchors refer to the screen in pixels.
    private static void Screen(World world, out Matrix3x2 localToScreen, out UiRect rect)
    {
        localToScreen = Matrix3x2.Identity;
        rect = new UiRect(0f, 0f, world.ScreenWidth, world.ScreenHeight);
    }
}
