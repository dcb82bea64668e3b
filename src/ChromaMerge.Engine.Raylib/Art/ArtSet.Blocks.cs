/*
 * Draws the greyscale sprites that make up a block on the board: slot, body, gloss, links and
 * shadow. Build calls each method with the art scale, and DrawWindowIcon reuses the block and link
 * at scale 1. Coordinates are texels at scale 1, multiplied by s through Box or by hand. The body,
 * gloss and shadow share BlockInset and BlockRadius so their outlines line up when stacked, and
 * BodyTone ties the links to the body's gradient.
 */
using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    private const float BodyTop = 0.93f;
    private const float BodyBottom = 0.62f;
    private const float FaceTop = 0.97f;
    private const float FaceBottom = 0.80f;
    private const float BlockRadius = 13f;

    private static Color Grey(float value, float alpha = 1f) => new(value, value, value, alpha);

    /// <summary>The block body's tone at a height within its 64-texel sprite, shared with the links so they join seamlessly.</summary>
    private static float BodyTone(float spriteY)
    {
        // The gradient spans only the body, rows 3 to 61, and the clamp holds the end tones in the
        // clear margin. Row 12 gives t = 9/58, about 0.155, and a tone near 0.88.
        float t = Math.Clamp((spriteY - BlockInset) / (64f - 2f * BlockInset), 0f, 1f);
        return BodyTop + (BodyBottom - BodyTop) * t;
    }

    private static PixelCanvas DrawCell(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(0.85f, 0f));
        var box = Box(s, 2, 2, 60, 60, 12);
        canvas.FillRoundedRect(box, Grey(0.80f), Grey(0.88f));
        canvas.AddInnerShadow(box, 7f * s, Grey(0.42f, 0.85f));
        canvas.ShadeInnerEdge(box, 2.5f * s, Grey(1f, 0.55f), Vector2.UnitY);
        return canvas;
    }

    private static PixelCanvas DrawBlock(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(FaceTop, 0f));
        var body = Box(s, BlockInset, BlockInset, 64 - 2 * BlockInset, 64 - 2 * BlockInset, BlockRadius);
        canvas.FillRoundedRect(body, Grey(BodyTop), Grey(BodyBottom));
        canvas.AddTopHighlight(body, 3f * s, Grey(1f, 0.9f));
        // Raising the inset face leaves a rim of 3 texels above it and 6 below, so more of the
        // darker body shows underneath.
        var face = body.Inset(4.5f * s).Offset(0, -1.5f * s);
        canvas.FillSoftShadow(face.Offset(0, 1f * s), 1.2f * s, Grey(0.45f, 0.35f));
        canvas.FillRoundedRect(face, Grey(FaceTop), Grey(FaceBottom));
        canvas.AddTopHighlight(face, 3f * s, Grey(1f, 0.7f));
        canvas.StrokeRoundedRect(body, 1.2f * s, Grey(0.45f, 0.45f));
        return canvas;
    }

    private static PixelCanvas DrawBlockHighlight(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        var box = Box(s, BlockInset, BlockInset, 64 - 2 * BlockInset, 64 - 2 * BlockInset, BlockRadius);
        canvas.FillRoundedRect(Box(s, 9, 6.5f, 46, 24, 10), Grey(1f, 0.40f), Grey(1f, 0.02f));
        canvas.AddTopHighlight(box, 2.5f * s, Grey(1f, 0.55f));
        canvas.FillRadialGradient(15f * s, 13f * s, 3.2f * s, Grey(1f, 0.85f), Grey(1f, 0f));
        return canvas;
    }

    /// <summary>A bar across the gap between two blocks, shaded like the block faces it joins.</summary>
    private static PixelCanvas DrawLink(int s, bool vertical)
    {
        var canvas = new PixelCanvas((vertical ? 40 : 24) * s, (vertical ? 24 : 40) * s);
        canvas.Clear(Grey(FaceTop, 0f));
        if (vertical)
        {
            // Runs from the bottom of the block above to the top of the block below.
            canvas.FillRoundedRect(Box(s, 0, 0, 40, 24, 6), Grey(BodyTone(64f - 12f)), Grey(BodyTone(12f)));
        }
        else
        {
            // This link covers rows 12 to 52 of the blocks beside it, so it takes the body's tones
            // there, about 0.88 down to 0.67.
            canvas.FillRoundedRect(Box(s, 0, 0, 24, 40, 6), Grey(BodyTone(12f)), Grey(BodyTone(52f)));
        }

        return canvas;
    }

    private static PixelCanvas DrawShadow(int s)
    {
        var canvas = new PixelCanvas(80 * s, 80 * s);
        // The extra 8 texels a side give the blur room; the box still matches the block body once
        // both sprites share a centre.
        canvas.FillSoftShadow(Box(s, 8 + BlockInset, 8 + BlockInset, 64 - 2 * BlockInset, 64 - 2 * BlockInset, BlockRadius), 3.2f * s, Grey(0f, 0.6f));
        return canvas;
    }
}
