using System.Numerics;
using ChromaMerge.Engine.Raylib.Fonts;
using ChromaMerge.Engine.Raylib.Hosting;
using ChromaMerge.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ChromaMerge.Engine.Raylib.Drawing;

/// <summary>
/// Draws UI text: each line placed by the label's alignment inside its rectangle, with an optional shadow
/// and outline, turned and scaled with the rectangle. The fonts live in the shared texture, so text joins
/// the sprites' batch.
/// </summary>
internal sealed unsafe class TextDrawer
{
    /// <summary>Labels not drawn for this many frames are forgotten.</summary>
    private const int ForgetAfterFrames = 600;

    /// <summary>
    /// How far glyphs may be enlarged before larger sizes are made: a tenth does not show. The large sizes double the
    /// shared texture, which is then read back and uploaded again while the game runs, and the game-over card's
    /// 68-pixel score alone would ask for them.
    /// </summary>
    public const float UnseenEnlargement = 1.1f;

    /// <summary>Whether text shown at <paramref name="displayPixels"/> wants larger glyphs than a size of <paramref name="baseSize"/>.</summary>
    public static bool NeedsLargerSizes(int baseSize, float displayPixels) => baseSize * UnseenEnlargement < displayPixels;

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f),
        new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    private readonly SharedTexture _shared;
    private readonly Dictionary<Text, TextLabel> _labels = [];
    private long _frame;

    public TextDrawer(SharedTexture shared)
    {
        _shared = shared;
    }

    public int CachedLabelCount => _labels.Count;

    /// <summary>Window pixels per screen pixel (above 1 on a high-density display).</summary>
    public float PixelDensity { get; set; } = 1f;

    public void BeginFrame()
    {
        _frame++;
        // The sweep runs every 600 frames, so a label can outlive its limit: one last used at
        // frame 1 is 599 old at frame 600 and goes at 1200.
        if (_frame % ForgetAfterFrames != 0)
            return;
        foreach (var (text, label) in _labels)
        {
            // Dictionary allows Remove during its own enumeration, so no list of stale keys is
            // needed.
            if (text.IsDestroyed || _frame - label.LastUsedFrame > ForgetAfterFrames)
                _labels.Remove(text);
        }
    }

    public void Draw(in UiDrawItem item, Text text, in PictureLayout layout)
    {
        if (text.Value.Length == 0)
            return;
        var face = text.Bold ? _shared.Bold : _shared.Regular;
        if (!_labels.TryGetValue(text, out var label))
        {
            label = new TextLabel();
            _labels[text] = label;
        }

        label.LastUsedFrame = _frame;
        var m = item.LocalToScreen;
        var scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var pixelSize = text.FontSize * scale;
        if (!(pixelSize >= 0.5f) || !float.IsFinite(pixelSize))
            return;
        // Drawn and measured with the glyphs nearest the size the text shows at on the display.
        var font = face.For(pixelSize * PixelDensity);
        // Larger than the largest size there is: the large sizes are made for it, and it is drawn crisp once they join.
        if (NeedsLargerSizes(font.BaseSize, pixelSize * PixelDensity) && _shared.MayAddLaterSheets)
            _shared.WantLaterSheets();
        label.Update(text, face, font);
        var rotation = -item.Rotation;
        var spacing = face.SpacingFor(pixelSize);
        var toLocal = text.FontSize / (float)font.BaseSize;
        var lineStep = text.FontSize * text.LineSpacing;
        var blockHeight = text.FontSize + (label.LineCount - 1) * lineStep;
        var rect = item.Rect;
        var (column, row) = Split(text.Alignment);
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };

        var color = ColorBytes.From(item.Color);
        var alpha = item.Color.A;
        var shadow = text.ShadowColor is { } sc && sc.A > 0f ? ColorBytes.From(sc, alpha) : default;
        var outline = text.OutlineColor is { } oc && oc.A > 0f && text.OutlineWidth > 0f ? ColorBytes.From(oc, alpha) : default;
        var shadowOffset = ToWindowVector(Vector2.TransformNormal(text.ShadowOffset, m));
        var outlineReach = text.OutlineWidth * scale;

        fixed (byte* bytes = label.Bytes)
        {
            for (var line = 0; line < label.LineCount; line++)
            {
                var width = label.BaseWidth(line) * toLocal;
                var x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - width) * 0.5f,
                    _ => rect.XMax - width,
                };
                var at = layout.PictureToWindow(Vector2.Transform(new Vector2(x, top - line * lineStep), m));
                var chars = (sbyte*)(bytes + label.LineStart(line));
                if (shadow.A > 0)
                    DrawLine(font, chars, at + shadowOffset, rotation, pixelSize, spacing, shadow);
                if (outline.A > 0)
                {
                    foreach (var d in OutlineDirections)
                        DrawLine(font, chars, at + d * outlineReach, rotation, pixelSize, spacing, outline);
                }

                DrawLine(font, chars, at, rotation, pixelSize, spacing, color);
            }
        }
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>, measured with the glyphs that size draws with.</summary>
    public float Measure(string line, int fontSize, bool bold)
    {
        if (line.Length == 0 || fontSize <= 0)
            return 0f;
        var face = bold ? _shared.Bold : _shared.Regular;
        var font = face.For(fontSize * PixelDensity);
        var bytes = TextLabel.EncodeLine(line);
        fixed (byte* p = bytes)
            return RaylibApi.MeasureTextEx(font, (sbyte*)p, font.BaseSize, face.SpacingFor(font.BaseSize)).X * fontSize / font.BaseSize;
    }

    /// <summary>(column, row) of an anchor: 0 left/upper, 1 centre/middle, 2 right/lower.</summary>
    private static (int Column, int Row) Split(TextAnchor anchor)
    {
        var i = (int)anchor;
        // For example 5 gives column 2, row 1; values outside 0 to 8 are centred.
        return i is >= 0 and <= 8 ? (i % 3, i / 3) : (1, 1);
    }

    private static Vector2 ToWindowVector(Vector2 screen) => new(screen.X, -screen.Y);

    private static void DrawLine(Font font, sbyte* chars, Vector2 topLeft, float rotation, float size, float spacing, RColor color)
    {
        if (rotation == 0f)
            RaylibApi.DrawTextEx(font, chars, topLeft, size, spacing, color);
        else
            RaylibApi.DrawTextPro(font, chars, topLeft, Vector2.Zero, rotation, size, spacing, color);
    }
}
