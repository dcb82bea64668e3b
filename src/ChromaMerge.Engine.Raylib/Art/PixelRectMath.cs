using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>Rectangle arithmetic the packer needs on top of the engine's plain <see cref="PixelRect"/>.</summary>
internal static class PixelRectMath
{
    public static bool Intersects(this PixelRect a, PixelRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    public static bool Contains(this PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    public static PixelRect Inflate(this PixelRect r, int amount) =>
        new(r.X - amount, r.Y - amount, r.Width + 2 * amount, r.Height + 2 * amount);
}
