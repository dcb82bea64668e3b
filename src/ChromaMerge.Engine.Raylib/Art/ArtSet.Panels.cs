/*
 * Draws the nine-slice backings for the board, panels, buttons and offered pieces. Build pairs
 * each sprite with a scaled slice border from PlateSlice, PanelSlice or ButtonSlice. A border has
 * to cover the margin plus the corner radius, or the rounded corners would stretch with the
 * middle, so a change to a box or radius here must be checked against its slice. Drop shadows are
 * painted before the body, which then covers all but their edges.
 */
using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    private static PixelCanvas DrawBoardPlate(int s)
    {
        var canvas = new PixelCanvas(96 * s, 96 * s);
        var box = Box(s, 8, 8, 80, 80, 24);
        canvas.FillSoftShadow(box.Offset(0, 2.5f * s), 3.2f * s, Grey(0f, 0.55f));
        canvas.FillRoundedRect(box, Grey(0.92f), Grey(0.80f));
        canvas.AddTopHighlight(box, 3f * s, Grey(1f, 0.8f));
        canvas.ShadeInnerEdge(box, 3f * s, Grey(0.6f, 0.6f), Vector2.UnitY);
        canvas.StrokeRoundedRect(box, 1.2f * s, Grey(0.55f, 0.5f));
        return canvas;
    }

    private static PixelCanvas DrawPanel(int s)
    {
        var canvas = new PixelCanvas(96 * s, 96 * s);
        // Margin 8 plus radius 20 is 28, inside the 32-texel PanelSlice.
        var box = Box(s, 8, 8, 80, 80, 20);
        canvas.FillSoftShadow(box.Offset(0, 3f * s), 3.5f * s, Grey(0f, 0.45f));
        canvas.FillRoundedRect(box, Grey(1f), Grey(0.92f));
        canvas.ShadeInnerEdge(box, 3f * s, Grey(0.75f, 0.5f), Vector2.UnitY);
        canvas.StrokeRoundedRect(box, 1.2f * s, Grey(0.7f, 0.4f));
        return canvas;
    }

    private static PixelCanvas DrawButton(int s)
    {
        var canvas = new PixelCanvas(128 * s, 76 * s);
        // The body spans x 6 to 122 and y 4 to 64. With radius 24 the corners end 30 texels in
        // from the sides, 28 from the top and 12 + 24 = 36 from the bottom, exactly ButtonSlice.
        var body = Box(s, 6, 4, 116, 60, 24);
        canvas.FillSoftShadow(body.Offset(0, 4f * s), 2.5f * s, Grey(0f, 0.5f));
        canvas.FillRoundedRect(body, Grey(1f), Grey(0.80f));
        canvas.ShadeInnerEdge(body, 6f * s, Grey(0.6f, 0.6f), Vector2.UnitY, 0.1f);
        canvas.FillRoundedRect(Box(s, 14, 8, 100, 22, 11), Grey(1f, 0.45f), Grey(1f, 0f));
        canvas.StrokeRoundedRect(body, 1.2f * s, Grey(0.5f, 0.4f));
        return canvas;
    }

    private static PixelCanvas DrawSpawnPlate(int s)
    {
        var canvas = new PixelCanvas(96 * s, 96 * s);
        canvas.Clear(Grey(1f, 0f));
        // Margin 6 plus radius 22 is also 28, which lets this plate share PanelSlice.
        var box = Box(s, 6, 6, 84, 84, 22);
        canvas.FillRoundedRect(box, Grey(1f, 0.16f), Grey(1f, 0.08f));
        canvas.AddTopHighlight(box, 4f * s, Grey(1f, 0.18f));
        canvas.StrokeRoundedRect(box, 1.5f * s, Grey(1f, 0.30f));
        return canvas;
    }
}
