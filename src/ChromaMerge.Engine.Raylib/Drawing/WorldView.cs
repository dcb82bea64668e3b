using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// An orthographic camera's mapping from world units to window pixels (origin top left, y down), for a
/// picture drawn at (<see cref="Left"/>, <see cref="Top"/>) with the given pixel size.
/// </summary>
internal readonly struct WorldView
{
    private readonly Vector2 _center;
    private readonly Vector2 _pixelsPerUnit;
    private readonly Vector2 _pictureCenter;

    public WorldView(Vector2 center, Vector2 viewSize, int left, int top, int width, int height)
    {
        _center = center;
        _pixelsPerUnit = new Vector2(width / viewSize.X, height / viewSize.Y);
        _pictureCenter = new Vector2(left + width * 0.5f, top + height * 0.5f);
        Left = left;
        Top = top;
        Width = width;
        Height = height;
    }

    private WorldView(in WorldView from, int left, int top)
    {
        _center = from._center;
        _pixelsPerUnit = from._pixelsPerUnit;
        _pictureCenter = from._pictureCenter + new Vector2(left - from.Left, top - from.Top);
        Left = left;
        Top = top;
        Width = from.Width;
        Height = from.Height;
    }

    public int Left { get; }

    public int Top { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The camera's view drawn over a picture of <paramref name="width"/> × <paramref name="height"/> pixels at (left, top).</summary>
    public static WorldView Of(Camera camera, int left, int top, int width, int height) =>
        new(camera.ViewCenter, camera.ViewSize, left, top, width, height);

    /// <summary>The same view with the picture's corner at (<paramref name="left"/>, <paramref name="top"/>): everything moves by whole pixels.</summary>
    public WorldView MovedTo(int left, int top) => new(this, left, top);

    public Vector2 ToWindow(Vector2 world) =>
        new(_pictureCenter.X + (world.X - _center.X) * _pixelsPerUnit.X, _pictureCenter.Y - (world.Y - _center.Y) * _pixelsPerUnit.Y);

    /// <summary>A world direction (no translation) in window pixels.</summary>
    public Vector2 ToWindowVector(Vector2 world) => new(world.X * _pixelsPerUnit.X, -world.Y * _pixelsPerUnit.Y);
}
