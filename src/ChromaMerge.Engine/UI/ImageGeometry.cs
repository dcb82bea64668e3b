using System.Numerics;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// The shapes a backend needs to draw images, in normalized rectangle coordinates (0,0 bottom left, 1,1 top
/// right), which serve as positions inside the rectangle and as texture coordinates alike.
/// </summary>
public static class ImageGeometry
{
    /// <summary>The most points <see cref="RadialFill"/> writes: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static UiRect LinearFill(FillMethod method, FillOrigin origin, float amount)
    {
        amount = Clamp01(amount);
        if (method == FillMethod.Vertical)
            return origin == FillOrigin.Top ? new UiRect(0f, 1f - amount, 1f, amount) : new UiRect(0f, 0f, 1f, amount);
        if (method == FillMethod.Horizontal)
            return origin == FillOrigin.Right ? new UiRect(1f - amount, 0f, amount, 1f) : new UiRect(0f, 0f, amount, 1f);
        return UiRect.Unit;
    }

    /// <summary>
    /// A triangle fan (centre first) covering the swept part of a radial fill that starts at the middle of the
    /// origin edge; returns how many points were written, 0 when nothing shows.
    /// </summary>
    public static int RadialFill(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
            throw new ArgumentException($"Room for {MaxRadialPoints} points is needed.", nameof(points));
        amount = Clamp01(amount);
        if (amount <= 0f)
            return 0;
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var direction = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);
        // The start is an edge middle, so corners lie 45, 135, 225 and 315 degrees along the sweep.
        for (var corner = 45f; corner < sweep; corner += 90f)
            points[n++] = OnSquare(start + direction * corner);
        points[n++] = OnSquare(start + direction * sweep);
        return n;
    }

    /// <summary>
    /// The largest part of <paramref name="rect"/> with width ÷ height = <paramref name="aspect"/>, the leftover
    /// shared out by <paramref name="pivot"/> so the pivot stays where it was.
    /// </summary>
    public static UiRect FitAspect(UiRect rect, float aspect, Vector2 pivot)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || rect.Width == 0f || rect.Height == 0f)
            return rect;
        var width = rect.Width;
        var height = rect.Height;
        if (MathF.Abs(width / height) > aspect)
            width = MathF.CopySign(MathF.Abs(height) * aspect, width);
        else
            height = MathF.CopySign(MathF.Abs(width) / aspect, height);
        return new UiRect(rect.X + (rect.Width - width) * pivot.X, rect.Y + (rect.Height - height) * pivot.Y, width, height);
    }

    private static Vector2 OnSquare(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var k = 0.5f / MathF.Max(MathF.Abs(sin), MathF.Abs(cos));
        return new Vector2(0.5f + cos * k, 0.5f + sin * k);
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
