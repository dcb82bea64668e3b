using System.Globalization;
using System.Numerics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The game in windows of other shapes: the whole board and the HUD show, tall windows see the designed width, wide ones get bars.</summary>
public class WindowFittingTests
{
    private const long Frames = 300;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));

    private static bool IsJewel((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) >= 90;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1560)]
    [InlineData(1280, 720)]
    public void Every_cell_of_the_board_and_the_HUD_score_show_in_a_window_of_this_shape(int width, int height)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var shot = temp.Combine("shot.png");
        var step = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture);

        // The demo player has pressed Play and placed a shape or two by then.
        var run = AppRun.App(["--window-size", $"{width}x{height}", "--autoplay", "--seed", "4", "--fixed-step", step,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.Combine("data")], temp.Path,
            window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var board = new BoardPicture(Data.Value, width, height);
        var cell = new CellColour(Data.Value.Board.CellColor);
        var showing = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                Assert.InRange(at.X, 0f, width - 1f);
                var p = png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
                if (cell.Matches(p) || IsJewel(p))
                    showing++;
            }
        }

        // A shape in the demo player's hand or the HUD's bomb button may cover a few; a camera left unfitted
        // would put the cells elsewhere and miss most of them.
        Assert.InRange(showing, board.Rows * board.Columns - 5, board.Rows * board.Columns);
        var places = new ScreenPlaces(Data.Value, Math.Min(width, height * 9 / 16), height);
        var offset = (width - Math.Min(width, height * 9 / 16)) / 2;
        var white = 0;
        for (var i = 0; i <= 10; i++)
        {
            for (var j = 0; j <= 10; j++)
            {
                var at = places.At("hud.score", i / 10f, j / 10f) + new Vector2(offset, 0f);
                if (IsWhite(png[Math.Clamp((int)at.X, 0, width - 1), Math.Clamp((int)at.Y, 0, height - 1)]))
                    white++;
            }
        }

        Assert.True(white > 3, $"the score's white digits: {white}");
        if (width * 16 > height * 9)
        {
            var bar = png[2, height / 2];
            Assert.True(bar.R < 20 && bar.G < 20 && bar.B < 30, $"the bar beside the picture shows {bar}");
        }
    }
}
