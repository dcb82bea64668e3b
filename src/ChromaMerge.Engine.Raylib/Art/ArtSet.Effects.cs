/*
 * Draws the white effect sprites, whose shape lives in alpha alone, so multiplying by a tint gives
 * the tint colour itself. Each method clears its canvas to transparent white, which leaves no dark
 * colour in the empty texels, and then draws over it. Build packs the results without a slice
 * border.
 */
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    private static PixelCanvas DrawCircle(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        canvas.FillCircle(32f * s, 32f * s, 31f * s, Color.White);
        return canvas;
    }

    private static PixelCanvas DrawRing(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        canvas.StrokeRing(32f * s, 32f * s, 27f * s, 5f * s, Color.White);
        return canvas;
    }

    private static PixelCanvas DrawGlow(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        // A radius of half the side makes this box a disc centred at (32, 32), with 20 texels
        // around it for the blur to fade in.
        canvas.FillSoftShadow(Box(s, 20, 20, 24, 24, 12), 6f * s, Color.White);
        return canvas;
    }

    private static PixelCanvas DrawTail(int s)
    {
        var canvas = new PixelCanvas(32 * s, 96 * s);
        canvas.Clear(Grey(1f, 0f));
        // The wide, faint streak goes down first as a halo; the narrower, brighter core must
        // follow to lie on top.
        canvas.FillTaperedStreak(16f * s, 16f * s, 92f * s, 14f * s, 2f * s, Grey(1f, 0.35f), Grey(1f, 0f));
        canvas.FillTaperedStreak(16f * s, 16f * s, 86f * s, 9f * s, 1f * s, Grey(1f, 0.95f), Grey(1f, 0f));
        return canvas;
    }

    private static PixelCanvas DrawSplash(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        canvas.FillRadialBurst(32f * s, 32f * s, 31f * s, 8, Color.White);
        return canvas;
    }
}
