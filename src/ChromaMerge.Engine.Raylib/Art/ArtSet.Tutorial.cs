using System.Numerics;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.Raylib.Art;

public static partial class ArtSet
{
    /// <summary>The hand's art at scale 1, drawn on a 64×80 design grid shrunk to fit.</summary>
    public const int HandWidth = 48;
    public const int HandHeight = 60;

    /// <summary>The hand's fingertip in its art, from the top left; the hand's pivot.</summary>
    public static Vector2 HandFingertip { get; } = new(22f * HandGrid, 4f * HandGrid);

    private const float HandGrid = HandWidth / 64f;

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
        var canvas = new PixelCanvas(HandWidth * s, HandHeight * s);
        canvas.Clear(Grey(1f, 0f));
        var u = HandGrid * s;
        RoundedBox B(float x, float y, float w, float h, float r) => new(x * u, y * u, w * u, h * u, r * u);
        var outline = 2.4f * u;
        canvas.FillSoftShadow(B(19, 42, 40, 38, 14), 3f * u, Grey(0f, 0.35f));

        void Part(RoundedBox box)
        {
            canvas.FillRoundedRect(box.Inset(-outline), HandInk);
            canvas.FillRoundedRect(box, HandSkin, HandShade);
        }

        Part(B(14, 34, 40, 38, 13));
        Part(B(47, 36, 10, 18, 5));
        Part(B(38, 30, 11, 20, 5.5f));
        Part(B(28, 26, 12, 22, 6));
        canvas.FillCapsule(17f * u, 54f * u, 7f * u, 40f * u, 6f * u + outline, HandInk);
        canvas.FillCapsule(17f * u, 54f * u, 7f * u, 40f * u, 6f * u, HandSkin);
        Part(B(15, 3, 14, 44, 7));
        canvas.FillRoundedRect(B(15, 68, 38, 11, 3).Inset(-outline * 0.5f), HandInk);
        canvas.FillRoundedRect(B(15, 68, 38, 11, 3), HandCuff, HandCuff);
        return canvas;
    }
}
