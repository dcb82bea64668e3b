using System.Numerics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The screens in a real window: the main menu at launch, the HUD after a click on Play.</summary>
public partial class ScreenFlowWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));
    private static readonly Lazy<ScreenPlaces> Places = new(() => new ScreenPlaces(Data.Value, Width, Height));

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B - p.R > 60 && p.B - p.G > 50;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 140 && p.B < 130;

    /// <summary>
    /// Runs the app for <paramref name="frames"/> frames; with clicks, on a fixed step with each window point clicked
    /// in turn once the menu shows, and saved a moment after the last.
    /// </summary>
    private static PngImage Run(TempFolder temp, int frames, IReadOnlyList<Vector2> clicks, params string[] extra)
    {
        var shot = temp.Combine("shot.png");
        var script = new InputLines(ScriptedRun.FirstPress).Clicks(clicks).WaitSeconds(1.5);
        var run = clicks.Count == 0
            ? ClickingRun.Execute(temp, shot, frames, clicks, string.Join(' ', extra))
            : ScriptedRun.Execute(temp, shot, script.Lines, script.Frame, extra);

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
                if (board.ShowsEmptyCell(png, cell, row, column))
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
        using var temp = new TempFolder();

        // Play, then the close button of the how-to-play card that a first game opens over the board.
        var png = Run(temp, frames: 300, clicks: LaunchClicks.Find(Data.Value, Width, Height));

        Assert.False(IsAccent(Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))), "the menu's Play button is gone");
        Assert.Equal(Data.Value.Board.Rows * Data.Value.Board.Columns, CellsShowing(png));
        Assert.True(Count(png, "hud.score", IsWhite) > 8, "the score's white digits");
        Assert.True(Count(png, "hud.best", IsGold) > 4, "the best's gold digits");
    }

    [SkippableFact]
    public void A_window_resting_on_the_menu_still_starts_a_game_on_a_real_click_on_Play_and_rests_again_on_the_board()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to press Play (apt-get install xdotool).");
        using var temp = new TempFolder();
        var play = Places.Value.At("menu.play");
        var (menuShot, boardShot) = (temp.Combine("menu.png"), temp.Combine("board.png"));
        // The board must show whole after the one click, without a first game's how-to-play card over it.
        ReturningPlayer.Prepare(temp.Combine("data"));

        // No frame limit, so the window may rest: it draws the menu, then nothing until the click wakes it.
        // The pictures are read off the window from outside, and the helper closes it as a window manager would.
        const string script =
            """
            dotnet="$1"; app="$2"; data="$3"; helper="$4"; title="$5"; x="$6"; y="$7"; menu="$8"; board="$9"
            "$dotnet" "$app" --data-dir "$data" --seed 1 &
            pid=$!
            win=$("$dotnet" "$helper" wait-window "$title" "$pid") || { kill "$pid"; wait "$pid"; exit 90; }
            "$dotnet" "$helper" wait-drawn "$win" "$x" "$y" || { kill "$pid"; wait "$pid"; exit 91; }
            sleep 1
            "$dotnet" "$helper" capture "$win" 540 960 "$menu"
            xdotool mousemove --window "$win" "$x" "$y" mousedown 1
            sleep 0.2
            xdotool mouseup 1
            sleep 3
            "$dotnet" "$helper" capture "$win" 540 960 "$board"
            "$dotnet" "$helper" close-window "$win"
            wait "$pid"
            """;
        ClickingRun.AnswerConsent(temp.Combine("data"));
        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"), AppBuild.TestAssembly,
            AppBuild.WindowTitle, ClickingRun.Pixel(play.X), ClickingRun.Pixel(play.Y), menuShot, boardShot]);
        var run = AppRun.Execute(command, temp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("the window was closed", run.StandardError);
        Assert.DoesNotContain("[Error]", run.StandardError);
        var rests = RestCount().Match(run.StandardError);
        Assert.True(rests.Success && int.Parse(rests.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 2, run.ToString());
        var menu = PngImage.Load(menuShot);
        Assert.True(IsAccent(Pixel(menu, Places.Value.At("menu.play", 0.12f, 0.55f))), "the resting menu shows Play");
        var board = PngImage.Load(boardShot);
        Assert.False(IsAccent(Pixel(board, Places.Value.At("menu.play", 0.12f, 0.55f))), $"the menu's Play button is gone\n{run}");
        Assert.Equal(Data.Value.Board.Rows * Data.Value.Board.Columns, CellsShowing(board));
        // The match timer woke the resting board each second; those frames changed nothing on screen, so they
        // were left undrawn, and the board read off the window afterwards is still whole.
        var undrawn = UndrawnCount().Match(run.StandardError);
        Assert.True(undrawn.Success && int.Parse(undrawn.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, run.ToString());
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"Rests: (\d+) ")]
    private static partial System.Text.RegularExpressions.Regex RestCount();

    [System.Text.RegularExpressions.GeneratedRegex(@"; (\d+) frames after a deadline left undrawn")]
    private static partial System.Text.RegularExpressions.Regex UndrawnCount();
}
