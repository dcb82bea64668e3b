using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>Where the fuse ends in the 96×96 bomb sprite, in texels from its top left at scale 1 (the spark sits there).</summary>
    public static Vector2 BombFuseTip { get; } = new(84f, 13f);

    /// <summary>A round bomb in full colour, 96×96: a glossy dark body lit from the top left, a metal cap and a curled fuse.</summary>
    private static PixelCanvas DrawBomb(int s)
    {
        var canvas = new PixelCanvas(96 * s, 96 * s);
        canvas.Clear(new Color(0.1f, 0.1f, 0.16f, 0f));
        const float cx = 42f, cy = 56f, r = 30f;
        canvas.FillSoftShadow(Box(s, cx - 26f, cy - 20f, 52f, 52f, 26f), 4f * s, new Color(0f, 0f, 0f, 0.55f));
        canvas.FillRadialGradient(cx * s, cy * s, r * s, new Color(0.30f, 0.33f, 0.48f), new Color(0.07f, 0.08f, 0.15f));
        // The light falls from the top left: a soft sheen and a bright glint.
        canvas.FillRadialGradient((cx - 11f) * s, (cy - 12f) * s, 15f * s, new Color(0.75f, 0.8f, 1f, 0.38f), new Color(0.75f, 0.8f, 1f, 0f));
        canvas.FillRadialGradient((cx - 13f) * s, (cy - 15f) * s, 4.5f * s, new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f));
        canvas.StrokeRing(cx * s, cy * s, (r - 0.8f) * s, 1.6f * s, new Color(0.02f, 0.02f, 0.06f, 0.8f));
        // A cool rim light keeps the dark body apart from the dark board.
        canvas.StrokeRing(cx * s, cy * s, (r - 2.4f) * s, 1.4f * s, new Color(0.55f, 0.62f, 0.9f, 0.35f));

        // The cap where the fuse goes in, on the body's upper right.
        canvas.FillRadialGradient(61f * s, 33f * s, 9f * s, new Color(0.86f, 0.87f, 0.92f), new Color(0.42f, 0.44f, 0.52f));
        canvas.StrokeRing(61f * s, 33f * s, 8.4f * s, 1.4f * s, new Color(0.18f, 0.19f, 0.26f, 0.9f));
        canvas.FillCircle(61f * s, 33f * s, 3.2f * s, new Color(0.16f, 0.15f, 0.18f));

        // The fuse: a quadratic curve of overlapping dots, darker where it burns near the tip.
        var start = new Vector2(63f, 30f);
        var control = new Vector2(70f, 8f);
        var end = BombFuseTip;
        const int steps = 48;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var p = (1 - t) * (1 - t) * start + 2 * (1 - t) * t * control + t * t * end;
            var tone = t < 0.8f ? new Color(0.86f, 0.72f, 0.48f) : Color.Lerp(new Color(0.86f, 0.72f, 0.48f), new Color(0.35f, 0.2f, 0.12f), (t - 0.8f) / 0.2f);
            canvas.FillCircle(p.X * s, p.Y * s, 2.3f * s, tone);
        }

        return canvas;
    }
}
