using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>The hand's fingertip in its 64×80 art, from the top left; the hand's pivot.</summary>
    public static Vector2 HandFingertip { get; } = new(22f, 4f);

    private static readonly Color HandSkin = new(1f, 0.97f, 0.93f);
    private static readonly Color HandShade = new(0.86f, 0.84f, 0.9f);
    private static readonly Color HandInk = new(0.09f, 0.1f, 0.22f);
    private static readonly Color HandCuff = new(0.42f, 0.48f, 1f);

    /// <summary>
    /// A pointing hand, index finger up, drawn back to front (palm, folded fingers, thumb, index) so each part
    /// keeps its own dark outline where it lies over the one behind.
    /// </summary>
    private static PixelCanvas DrawHand(int s)
    {
        var canvas = new PixelCanvas(64 * s, 80 * s);
        canvas.Clear(Grey(1f, 0f));
        var outline = 2.4f * s;
        canvas.FillSoftShadow(Box(s, 16, 38, 40, 38, 14).Offset(3f * s, 4f * s), 3f * s, Grey(0f, 0.35f));

        void Part(RoundedBox box)
        {
            canvas.FillRoundedRect(box.Inset(-outline), HandInk);
            canvas.FillRoundedRect(box, HandSkin, HandShade);
        }

        Part(Box(s, 14, 34, 40, 38, 13));
        Part(Box(s, 47, 36, 10, 18, 5));
        Part(Box(s, 38, 30, 11, 20, 5.5f));
        Part(Box(s, 28, 26, 12, 22, 6));
        canvas.FillCapsule(17f * s, 54f * s, 7f * s, 40f * s, 6f * s + outline, HandInk);
        canvas.FillCapsule(17f * s, 54f * s, 7f * s, 40f * s, 6f * s, HandSkin);
        Part(Box(s, 15, 3, 14, 44, 7));
        canvas.FillRoundedRect(Box(s, 15, 68, 38, 11, 3).Inset(-outline * 0.5f), HandInk);
        canvas.FillRoundedRect(Box(s, 15, 68, 38, 11, 3), HandCuff, HandCuff);
        return canvas;
    }

    /// <summary>A glowing frame for a board cell: a soft halo, a bright rim and a faint wash inside. Tintable.</summary>
    private static PixelCanvas DrawCellGlow(int s)
    {
        var canvas = new PixelCanvas(64 * s, 64 * s);
        canvas.Clear(Grey(1f, 0f));
        var rim = Box(s, 4, 4, 56, 56, 11);
        canvas.FillSoftShadow(rim, 2.2f * s, Grey(1f, 0.55f));
        canvas.FillRoundedRect(rim.Inset(2f * s), Grey(1f, 0.30f), Grey(1f, 0.14f));
        canvas.StrokeRoundedRect(rim, 3.2f * s, Color.White);
        return canvas;
    }
}
