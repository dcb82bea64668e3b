using System.Globalization;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Sharing;

/// <summary>
/// The shared picture: a 1080 × 1080 card in the house's colours with the game's name, the final board (as the
/// game-over preview took it, colour symbols and all), the score, the best and the date, and for a daily its day.
/// Composed in CPU memory from the board's pixels and painted text, so it can be made off the frame.
/// </summary>
public static class ScoreCard
{
    public const int Size = 1080;

    /// <summary>Where the board sits on the card, in card pixels from its top left.</summary>
    public const int BoardSide = 600;
    public const int BoardLeft = 60;
    public const int BoardTop = 300;
    private const int ColumnCentre = 855;

    /// <summary>The card's pixels, top row first. Without a painter the card has its shapes and board but no words.</summary>
    public static Color32[] Compose(ScoreCardContent content, Color32[]? board, int boardWidth, int boardHeight, ITextPainter? painter)
    {
        ArgumentNullException.ThrowIfNull(content);
        var card = new Canvas(Size, Size);
        card.Gradient(Palette(UiPalette.MenuBackdrop), Palette(UiPalette.Card));
        card.Glow(BoardLeft + BoardSide / 2, BoardTop + BoardSide / 2, 520, Palette(UiPalette.Accent), 0.22f);
        // The frame of the board, inset as the game-over card's preview is.
        card.RoundedRect(BoardLeft - 18, BoardTop - 18, BoardSide + 36, BoardSide + 36, 36, Palette(UiPalette.CardInset), 1f);
        if (board is not null && boardWidth > 0 && boardHeight > 0 && board.Length >= boardWidth * boardHeight)
            card.Picture(board, boardWidth, boardHeight, BoardLeft, BoardTop, BoardSide, BoardSide, 20);
        Logo(card, 60, 70);

        var text = new Writer(card, painter);
        text.Line(content.Title, 64, bold: true, Palette(UiPalette.Text), 200, 66, centreX: null);
        if (content.DailyLine is { } daily)
            text.Line(daily, 34, bold: true, Palette(UiPalette.Gold), 200, 150, centreX: null);
        else
            text.Line("Link the colours. Merge the blocks.", 32, bold: false, Palette(UiPalette.SoftText), 200, 150, centreX: null);

        // The column beside the board: score, a new best's tag, best and date.
        card.RoundedRect(700, BoardTop - 18, 320, BoardSide + 36, 36, Palette(UiPalette.Card), 0.9f);
        text.Line("SCORE", 30, bold: false, Palette(UiPalette.SoftText), 0, 330, ColumnCentre);
        var score = content.Score.ToString("N0", CultureInfo.InvariantCulture);
        text.Line(score, score.Length > 5 ? 84 : 112, bold: true, Palette(UiPalette.Text), 0, 380, ColumnCentre);
        if (content.NewBest)
        {
            card.RoundedRect(ColumnCentre - 130, 530, 260, 64, 32, Palette(UiPalette.Gold), 1f);
            text.Line("\u2605 NEW BEST \u2605", 32, bold: true, Palette(UiPalette.CardInset), 0, 543, ColumnCentre);
        }

        text.Line("BEST", 30, bold: false, Palette(UiPalette.SoftText), 0, 640, ColumnCentre);
        var best = content.Best.ToString("N0", CultureInfo.InvariantCulture);
        text.Line(best, best.Length > 6 ? 56 : 72, bold: true, Palette(UiPalette.Gold), 0, 684, ColumnCentre);
        text.Line(content.DateLine, 28, bold: false, Palette(UiPalette.SoftText), 0, 830, ColumnCentre);

        text.Line("Can you beat it?", 40, bold: true, Palette(UiPalette.Text), 0, 960, Size / 2);
        return card.Pixels;
    }

    /// <summary>What the card of the game that just ended says.</summary>
    public static ScoreCardContent ContentFor(Engine.Core.World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var handler = GameFlow.ScoreHandler.instance;
        var score = handler is { IsDestroyed: false } ? handler.score : 0;
        var best = handler is { IsDestroyed: false } ? Math.Max(handler.highScore, score) : score;
        var newBest = handler is { IsDestroyed: false, highscoreScoredInThisSession: true };
        var manager = GameFlow.VeltraGameManager.instance;
        var day = manager is { IsDestroyed: false } ? manager.slot.Day : 0;
        var date = DateOnly.FromDateTime(world.Services.Utc.UtcNow).ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        var daily = day != 0 ? "Daily challenge \u00B7 " + Daily.DailyDay.Date(day).ToString("d MMM yyyy", CultureInfo.InvariantCulture) : null;
        return new ScoreCardContent(world.Services.App.ProductName, score, best, date, daily, newBest);
    }

    // Two rows of the menu's logo blocks, small, in the jewel colours.
    private static void Logo(Canvas card, int left, int top)
    {
        int[] jewels = [0, 0, 1, 3, 2, 1, 1, 3];
        for (var i = 0; i < jewels.Length; i++)
        {
            var (column, row) = (i % 4, i / 4);
            card.RoundedRect(left + column * 32, top + row * 32, 28, 28, 7, Palette(UiPalette.Jewels[jewels[i]]), 1f);
        }
    }

    private static Color32 Palette(Color color) => Color32.FromColor(color with { A = 1f });

    /// <summary>Lines of painted text on the card.</summary>
    private readonly struct Writer(Canvas card, ITextPainter? painter)
    {
        /// <param name="centreX">Centres the line there; null starts it at <paramref name="left"/>.</param>
        public void Line(string value, int pixelSize, bool bold, Color32 color, int left, int top, int? centreX)
        {
            if (painter is null)
                return;
            TextMask mask;
            try
            {
                mask = painter.Paint(value, pixelSize, bold);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return;
            }

            var x = centreX is { } c ? c - mask.Width / 2 : left;
            card.Mask(mask, x, top, color);
        }
    }

    /// <summary>An RGBA picture to paint on, top row first, every shape edge smoothed over a pixel.</summary>
    private sealed class Canvas(int width, int height)
    {
        public Color32[] Pixels { get; } = new Color32[width * height];

        public void Gradient(Color32 top, Color32 bottom)
        {
            for (var y = 0; y < height; y++)
            {
                var t = y / (float)(height - 1);
                var row = Lerp(top, bottom, t * t);
                Array.Fill(Pixels, row, y * width, width);
            }
        }

        public void Glow(int cx, int cy, int radius, Color32 color, float strength)
        {
            for (var y = Math.Max(0, cy - radius); y < Math.Min(height, cy + radius); y++)
            {
                for (var x = Math.Max(0, cx - radius); x < Math.Min(width, cx + radius); x++)
                {
                    var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                    if (d < 1f)
                        Blend(x, y, color, strength * (1f - d) * (1f - d));
                }
            }
        }

        public void RoundedRect(int left, int top, int w, int h, int radius, Color32 color, float alpha)
        {
            for (var y = Math.Max(0, top - 1); y < Math.Min(height, top + h + 1); y++)
            {
                for (var x = Math.Max(0, left - 1); x < Math.Min(width, left + w + 1); x++)
                {
                    var cover = Cover(x, y, left, top, w, h, radius);
                    if (cover > 0f)
                        Blend(x, y, color, cover * alpha);
                }
            }
        }

        /// <summary>A picture scaled into the rectangle (bilinear), its corners rounded.</summary>
        public void Picture(Color32[] source, int sw, int sh, int left, int top, int w, int h, int radius)
        {
            for (var y = 0; y < h; y++)
            {
                var ty = top + y;
                if (ty < 0 || ty >= height)
                    continue;
                var sy = Math.Clamp((y + 0.5f) * sh / h - 0.5f, 0f, sh - 1);
                for (var x = 0; x < w; x++)
                {
                    var tx = left + x;
                    if (tx < 0 || tx >= width)
                        continue;
                    var cover = Cover(tx, ty, left, top, w, h, radius);
                    if (cover <= 0f)
                        continue;
                    var sx = Math.Clamp((x + 0.5f) * sw / w - 0.5f, 0f, sw - 1);
                    var c = Sample(source, sw, sh, sx, sy);
                    Blend(tx, ty, c with { A = 255 }, cover * c.A / 255f);
                }
            }
        }

        public void Mask(TextMask mask, int left, int top, Color32 color)
        {
            for (var y = 0; y < mask.Height; y++)
            {
                var ty = top + y;
                if (ty < 0 || ty >= height)
                    continue;
                for (var x = 0; x < mask.Width; x++)
                {
                    var tx = left + x;
                    var a = mask.At(x, y);
                    if (a != 0 && tx >= 0 && tx < width)
                        Blend(tx, ty, color, a / 255f);
                }
            }
        }

        // How much of the pixel the rounded rectangle covers: 1 well inside it, the distance only near its edge.
        private static float Cover(int x, int y, int left, int top, int w, int h, int radius)
        {
            var insideX = x > left && x < left + w - 1;
            var insideY = y > top && y < top + h - 1;
            if (insideX && insideY && ((x >= left + radius && x < left + w - radius) || (y >= top + radius && y < top + h - radius)))
                return 1f;
            return Math.Clamp(0.5f - RoundedDistance(x + 0.5f, y + 0.5f, left, top, w, h, radius), 0f, 1f);
        }

        private void Blend(int x, int y, Color32 color, float alpha)
        {
            ref var p = ref Pixels[y * width + x];
            if (alpha >= 1f)
            {
                p = color with { A = 255 };
                return;
            }

            var under = p.A == 0 ? color with { A = 0 } : p;
            var mixed = Lerp(under, color, alpha);
            p = mixed with { A = (byte)Math.Max(p.A, (int)MathF.Round(255 * alpha + p.A * (1f - alpha))) };
        }

        private static Color32 Sample(Color32[] s, int w, int h, float x, float y)
        {
            var (x0, y0) = ((int)x, (int)y);
            var (x1, y1) = (Math.Min(w - 1, x0 + 1), Math.Min(h - 1, y0 + 1));
            var (fx, fy) = (x - x0, y - y0);
            var top = Lerp(s[y0 * w + x0], s[y0 * w + x1], fx);
            var bottom = Lerp(s[y1 * w + x0], s[y1 * w + x1], fx);
            return Lerp(top, bottom, fy);
        }

        private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
            (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));

        // Signed distance to the rounded rectangle's edge: negative inside.
        private static float RoundedDistance(float px, float py, int left, int top, int w, int h, int radius)
        {
            var hx = w / 2f;
            var hy = h / 2f;
            var qx = MathF.Abs(px - (left + hx)) - (hx - radius);
            var qy = MathF.Abs(py - (top + hy)) - (hy - radius);
            var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        }
    }
}
