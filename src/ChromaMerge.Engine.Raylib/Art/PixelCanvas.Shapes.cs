/*
 * Draws anti-aliased boxes, discs, rings and capsules by turning signed distances into pixel
 * coverage. Each shape checks its sizes, then gives ForEachPixel a bounding rectangle padded by a
 * pixel and a callback that measures the distance at the pixel centre, converts it with
 * Sdf.Coverage and composites through BlendPixel. Calls share only the canvas pixels, so later
 * shapes land on top of earlier ones.
 */
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public sealed partial class PixelCanvas
{
    public void FillRoundedRect(RoundedBox box, Color color) => FillRoundedRect(box, color, color);

    /// <summary>Fills the box with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundedRect(RoundedBox box, Color top, Color bottom)
    {
        box.Validate(nameof(box));
        ForEachPixel(box.X - 1f, box.Y - 1f, box.Right + 1f, box.Bottom + 1f, (x, y, px, py) =>
        {
            float coverage = Sdf.Coverage(box.Distance(px, py));
            if (coverage > 0f)
                BlendPixel(x, y, Color.Lerp(top, bottom, Math.Clamp((py - box.Y) / box.Height, 0f, 1f)), coverage);
        });
    }

    /// <summary>Strokes a band of <paramref name="thickness"/> pixels just inside the box's edge.</summary>
    public void StrokeRoundedRect(RoundedBox box, float thickness, Color color)
    {
        box.Validate(nameof(box));
        RequirePositive(thickness, nameof(thickness));
        ForEachPixel(box.X - 1f, box.Y - 1f, box.Right + 1f, box.Bottom + 1f, (x, y, px, py) =>
        {
            float d = box.Distance(px, py);
            // Subtracts the coverage of the same shape shrunk by the thickness, leaving the band.
            // With thickness 2, d = -1 gives 1 - 0 = 1, while d = -3 gives 1 - 1 = 0.
            float coverage = Sdf.Coverage(d) - Sdf.Coverage(d + thickness);
            if (coverage > 0f)
                BlendPixel(x, y, color, coverage);
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color color) => FillRadialGradient(cx, cy, radius, color, color);

    /// <summary>An anti-aliased disc whose colour runs from <paramref name="centre"/> to <paramref name="edge"/>.</summary>
    public void FillRadialGradient(float cx, float cy, float radius, Color centre, Color edge)
    {
        RequirePositive(radius, nameof(radius));
        ForEachPixel(cx - radius - 1f, cy - radius - 1f, cx + radius + 1f, cy + radius + 1f, (x, y, px, py) =>
        {
            float d = Sdf.Circle(px, py, cx, cy, radius);
            float coverage = Sdf.Coverage(d);
            // d runs from -radius at the centre to 0 at the edge, so radius 10 and d = -5 blend
            // halfway; the clamp holds the edge colour on the outer fringe, where d is positive.
            if (coverage > 0f)
                BlendPixel(x, y, Color.Lerp(centre, edge, Math.Clamp((d + radius) / radius, 0f, 1f)), coverage);
        });
    }

    /// <summary>An anti-aliased ring centred on <paramref name="radius"/>, <paramref name="thickness"/> pixels wide.</summary>
    public void StrokeRing(float cx, float cy, float radius, float thickness, Color color)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(thickness, nameof(thickness));
        float outer = radius + thickness * 0.5f + 1f;
        ForEachPixel(cx - outer, cy - outer, cx + outer, cy + outer, (x, y, px, py) =>
        {
            // Abs folds both sides of the circle together, so the band reaches half the thickness
            // each way. For radius 10 and thickness 4, a pixel 11 from the centre gets 1 - 2 = -1,
            // fully covered.
            float d = MathF.Abs(Sdf.Circle(px, py, cx, cy, radius)) - thickness * 0.5f;
            float coverage = Sdf.Coverage(d);
            if (coverage > 0f)
                BlendPixel(x, y, color, coverage);
        });
    }

    /// <summary>An anti-aliased capsule: every point within <paramref name="radius"/> of the segment (x0, y0)–(x1, y1).</summary>
    public void FillCapsule(float x0, float y0, float x1, float y1, float radius, Color color)
    {
        RequirePositive(radius, nameof(radius));
        float dx = x1 - x0, dy = y1 - y0;
        float lengthSquared = dx * dx + dy * dy;
        ForEachPixel(MathF.Min(x0, x1) - radius - 1f, MathF.Min(y0, y1) - radius - 1f,
            MathF.Max(x0, x1) + radius + 1f, MathF.Max(y0, y1) + radius + 1f, (x, y, px, py) =>
        {
            // Projects the pixel onto the segment and clamps to its ends, which rounds the caps.
            // Coincident endpoints use t = 0, avoiding a division by zero and drawing a disc.
            float t = lengthSquared > 0f ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / lengthSquared, 0f, 1f) : 0f;
            float coverage = Sdf.Coverage(Sdf.Circle(px, py, x0 + t * dx, y0 + t * dy, radius));
            if (coverage > 0f)
                BlendPixel(x, y, color, coverage);
        });
    }

    /// <summary>Visits the pixels whose centres may lie in [x0, x1) × [y0, y1), clipped to the canvas.</summary>
    private void ForEachPixel(float x0, float y0, float x1, float y1, Action<int, int, float, float> visit)
    {
        // Rounds outwards so partly touched pixels are visited; 2.3 to 5.1 covers columns 2 to 5.
        // A rectangle wholly off the canvas leaves an empty range.
        int minX = Math.Max(0, (int)MathF.Floor(x0)), minY = Math.Max(0, (int)MathF.Floor(y0));
        int maxX = Math.Min(Width, (int)MathF.Ceiling(x1)), maxY = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = minY; y < maxY; y++)
            for (int x = minX; x < maxX; x++)
                visit(x, y, x + 0.5f, y + 0.5f);
    }

    private static void RequirePositive(float value, string paramName)
    {
        // NaN fails every comparison, so the finite test is what rejects it.
        if (!float.IsFinite(value) || value <= 0f)
            throw new ArgumentOutOfRangeException(paramName, value, "Must be a positive, finite number of pixels.");
    }
}
