/*
 * Plays the app once in a window under autoplay for a fixed number of frames, then counts the
 * board cells whose centre pixel in the saved last frame lacks the empty-cell colour.
 */
using System.Globalization;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The demo player in a real window, standing in for the mouse.</summary>
public class AutoplayWindowTests
{
    /// <summary>Enough frames at the watchable pace to press Play and place several shapes.</summary>
    private const int ScreenshotFrame = 900;

    [SkippableFact]
    public void In_a_window_the_demo_player_presses_play_and_fills_the_board_through_the_pointer()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var shot = temp.Combine("shot.png");

        var run = AppRun.App(["--autoplay", "--frames", ScreenshotFrame.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--seed", "2"],
            temp.Path, window: true);

        // Checked before the picture is loaded, so a failed launch reports the run's own output
        // instead of a missing file.
        Assert.True(run.ExitCode == 0, run.ToString());
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var png = PngImage.Load(shot);
        // Sized from the picture itself, so the cell positions follow the size the window really
        // had.
        var board = new BoardPicture(data, png.Width, png.Height);
        var cell = new CellColour(data.Board.CellColor);
        var filled = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                // One pixel decides each cell: whatever fails the empty colour at the centre
                // counts as filled.
                if (!cell.Matches(png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]))
                    filled++;
            }
        }

        Assert.True(filled >= 6, $"only {filled} cells show a block after {ScreenshotFrame} frames of autoplay\n{run}");
        Assert.DoesNotContain("Demo player:", run.StandardError);
    }
}
