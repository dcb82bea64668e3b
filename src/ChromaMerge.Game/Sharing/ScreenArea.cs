using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Physics2D;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// Marks a rectangle of the screen for <see cref="ScreenshotShareManager.TakeScreenshotFromScreenArea"/>: the
/// screen corners (pixels, origin bottom left) of the box collider on the same object, as the main camera sees it.
/// </summary>
public sealed class ScreenArea : Component
{
    public BoxCollider2D? boxColl;

    /// <summary>Screen width of the rectangle in whole pixels.</summary>
    public int width;

    /// <summary>Screen height of the rectangle in whole pixels.</summary>
    public int height;

    public Vector2 topLeft;

    public Vector2 topRight;

    public Vector2 bottomLeft;

    public Vector2 bottomRight;

    protected override void OnCreate()
    {
        boxColl = GetComponent<BoxCollider2D>();
        topLeft = GetTopLeft();
        topRight = GetTopRight();
        bottomLeft = GetBottomLeft();
        bottomRight = GetBottomRight();
        width = GetWidth();
        height = GetHeight();
    }

    public Vector2 GetTopLeft() => Corner(left: true, top: true);

    public Vector2 GetTopRight() => Corner(left: false, top: true);

    public Vector2 GetBottomLeft() => Corner(left: true, top: false);

    public Vector2 GetBottomRight() => Corner(left: false, top: false);

    /// <summary>From the stored corners, the fraction dropped.</summary>
    public int GetWidth() => (int)Vector2.Distance(topLeft, topRight);

    /// <summary>From the stored corners, the fraction dropped.</summary>
    public int GetHeight() => (int)Vector2.Distance(bottomLeft, topLeft);

    /// <summary>The collider's world bounds; empty at the object's position without a collider.</summary>
    public Bounds2D GetBounds()
    {
        if (boxColl.Exists())
            return boxColl.Bounds;
        var at = Transform.Position;
        return Bounds2D.FromCenterSize(new Vector2(at.X, at.Y), Vector2.Zero);
    }

    private Vector2 Corner(bool left, bool top)
    {
        var bounds = GetBounds();
        var centre = bounds.Center;
        var half = bounds.Size / 2f;
        var world = new Vector3(left ? centre.X - half.X : centre.X + half.X, top ? centre.Y + half.Y : centre.Y - half.Y, 0f);
        // Without a main camera there is no screen to place the corner on.
        return Camera.Main(World) is { } camera ? camera.WorldToScreen(world) : Vector2.Zero;
    }
}
