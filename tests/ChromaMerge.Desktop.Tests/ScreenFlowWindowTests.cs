using System.Numerics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The screens in a real window: the main menu at launch, the HUD after a click on Play.</summary>
public class ScreenFlowWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));
    private static readonly Lazy<ScreenPlaces> Places = new(() => new ScreenPlaces(Data.Value, Width, Height));

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B - p.R > 60 && p.B - p.G > 50;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 140 && p.B < 130;

    /// <summary>Runs the app for <paramref name="frames"/> frames, clicking each window point once it is drawn.</summary>
    private static PngImage Run(TempFolder temp, int frames, IReadOnlyList<Vector2> clicks, params string[] extra)
    {
        var shot = temp.Combine("shot.png");
        var run = ClickingRun.Execute(temp, shot, frames, clicks, string.Join(' ', extra));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{run}");
        Assert.DoesNotContain("[Error]", run.StandardError);
        var png = PngImage.Load(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    /// <summary>How many pixels of a grid laid over the named part pass <paramref name="test"/>.</summary>
    private static int Count(PngImage png, string part, Func<(byte R, byte G, byte B, byte A), bool> test, int steps = 24)
    {
        var n = 0;
        for (var i = 0; i <= steps; i++)
        {
            for (var j = 0; j <= steps; j++)
            {
                var at = Places.Value.At(part, (float)i / steps, (float)j / steps);
                var x = Math.Clamp((int)at.X, 0, png.Width - 1);
                var y = Math.Clamp((int)at.Y, 0, png.Height - 1);
                if (test(png[x, y]))
                    n++;
            }
        }

        return n;
    }

    private static int CellsShowing(PngImage png)
    {
        var board = new BoardPicture(Data.Value, png.Width, png.Height);
        var cell = new CellColour(Data.Value.Board.CellColor);
        var showing = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                if (cell.Matches(png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]))
                    showing++;
            }
        }

        return showing;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PngImage png, Vector2 at) => png[(int)at.X, (int)at.Y];

    [SkippableFact]
    public void The_launch_shows_the_main_menu_with_its_title_and_Play_over_a_board_not_yet_laid_out()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();

        var png = Run(temp, frames: 90, clicks: []);

        Assert.True(IsAccent(Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))), $"Play shows {Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))}");
        Assert.True(Count(png, "menu.title", IsWhite) > 40, "the title's white letters");
        Assert.Equal(0, CellsShowing(png));
    }

    [SkippableFact]
    public void A_click_on_Play_hides_the_menu_and_shows_the_board_under_the_HUD_score_and_best()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to press Play (apt-get install xdotool).");
        using var temp = new TempFolder();

        var png = Run(temp, frames: 300, clicks: [Places.Value.At("menu.play")]);

        Assert.False(IsAccent(Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))), "the menu's Play button is gone");
        Assert.Equal(Data.Value.Board.Rows * Data.Value.Board.Columns, CellsShowing(png));
        Assert.True(Count(png, "hud.score", IsWhite) > 8, "the score's white digits");
        Assert.True(Count(png, "hud.best", IsGold) > 4, "the best's gold digits");
    }
}
