using System.Numerics;

namespace ChromaMerge.Engine.Raylib.Art;

/// <summary>Signed-distance helpers: every shape is drawn as coverage of a distance field, which anti-aliases for free.</summary>
internal static class Sdf
{
    /// <summary>Area coverage of a pixel whose centre is <paramref name="distance"/> from an edge (one-pixel ramp).</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public static float Circle(float px, float py, float cx, float cy, float radius)
    {
        float dx = px - cx, dy = py - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>
    /// Signed distance to a simple polygon (any winding, convex or not): the nearest edge's distance, negative
    /// inside by the crossing rule.
    /// </summary>
    public static float Polygon(float px, float py, ReadOnlySpan<Vector2> points)
    {
        var p = new Vector2(px, py);
        float best = Vector2.DistanceSquared(p, points[0]);
        float sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, b.LengthSquared());
            bool above = p.Y >= points[i].Y, below = p.Y < points[j].Y, left = e.X * w.Y > e.Y * w.X;
            if ((above && below && left) || (!above && !below && !left))
                sign = -sign;
        }

        return sign * MathF.Sqrt(best);
    }

    /// <summary>A capsule along +Y from a circle of radius r0 at the origin to one of radius r1 at (0, length).</summary>
    public static float TaperedCapsule(float px, float py, float r0, float r1, float length)
    {
        px = MathF.Abs(px);
        float b = (r0 - r1) / length;
        float a = MathF.Sqrt(MathF.Max(0f, 1f - b * b));
        float k = -b * px + a * py;
        if (k < 0f)
            return MathF.Sqrt(px * px + py * py) - r0;
        if (k > a * length)
        {
            float dy = py - length;
            return MathF.Sqrt(px * px + dy * dy) - r1;
        }

        return a * px + b * py - r0;
    }

    /// <summary>Complementary error function (Abramowitz–Stegun 7.1.26, error below 2e-7): the edge of a Gaussian blur.</summary>
    public static float Erfc(float x)
    {
        float z = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * z);
        float poly = t * (0.254829592f + t * (-0.284496736f + t * (1.421413741f + t * (-1.453152027f + t * 1.061405429f))));
        float r = poly * MathF.Exp(-z * z);
        return x >= 0f ? r : 2f - r;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
