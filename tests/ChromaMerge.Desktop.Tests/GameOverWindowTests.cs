using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The screens in a real window from the main menu to the game over, reached by play: the demo player presses
/// Play on the menu through the pointer and plays the game to its end.
/// </summary>
public class GameOverWindowTests : IClassFixture<AutoplayFlow>
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Levels per channel a drawn panel may differ from its tint (the panel art's shading, rounding).</summary>
    private const int PanelTolerance = 14;

    /// <summary>Levels per channel the dimmed stage may differ from the overlay blended over the HUD's picture.</summary>
    private const int BlendTolerance = 6;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));
    private static readonly Lazy<ScreenPlaces> Places = new(() => new ScreenPlaces(Data.Value, Width, Height));

    private readonly AutoplayFlow _flow;

    public GameOverWindowTests(AutoplayFlow flow)
    {
        _flow = flow;
    }

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B - p.R > 60 && p.B - p.G > 50;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 215 && p.G > 215 && p.B > 215;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 140 && p.B < 130;

    /// <summary>A block's jewel colour rather than a dark cell, panel or stage.</summary>
    private static bool IsJewel((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) >= 90;

    [SkippableFact]
    public void At_launch_the_main_menu_shows_its_title_and_Play_before_the_demo_player_presses_it()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);

        var shot = _flow.Menu;
        var png = Picture(shot);

        Assert.True(IsAccent(Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))), $"Play shows {Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))}");
        Assert.True(Count(png, (u, v) => Places.Value.At("menu.title", u, v), IsWhite) > 40, "the title's white letters");
        // The board is not laid out yet (the menu's logo blocks may sit where its cells will be).
        Assert.Equal(0, Cells(png).Empty);
    }

    [SkippableFact]
    public void The_press_on_Play_swaps_the_menu_for_the_HUD_and_the_board_the_demo_player_fills()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);

        var shot = _flow.Hud;
        var png = Picture(shot);

        Assert.Null(AutoplayFlow.FirstGameLine(shot.Run.StandardOutput));
        Assert.False(IsAccent(Pixel(png, Places.Value.At("menu.play", 0.12f, 0.55f))), "the menu's Play button is gone");
        var (empty, filled) = Cells(png);
        Assert.True(empty >= 16, $"only {empty} empty cells show at frame {shot.Frame}: the board is not laid out");
        Assert.True(filled >= 3, $"only {filled} cells hold a block at frame {shot.Frame}: the demo player is not playing");
        Assert.True(Count(png, (u, v) => Places.Value.At("hud.score", u, v), IsWhite) > 4, "the score's white digits");
        Assert.True(Count(png, (u, v) => Places.Value.At("hud.best", u, v), IsGold) > 4, "the best's gold digits");
    }

    [SkippableFact]
    public void A_game_played_to_its_end_finishes_one_game_and_quits_with_status_0()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);

        var run = _flow.Game;

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"^game 1: score \d+, moves [1-9]\d*, sets offered [1-9]\d*$", _flow.GameLine ?? "(no game line)");
        Assert.True(_flow.GameOverFrame > AutoplayFlow.HudFrame, $"the game ended by frame {_flow.GameOverFrame}, before the HUD's picture\n{run}");
        Assert.DoesNotContain("[Error]", run.StandardError);
        Assert.DoesNotContain("Demo player:", run.StandardError);
    }

    [SkippableFact]
    public void After_the_game_ends_the_game_over_card_shows_title_score_best_board_preview_and_Play_over_the_dimmed_stage()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        var parts = Places.Value;

        var shot = _flow.GameOver;
        var png = Picture(shot);
        var hud = Picture(_flow.Hud);

        // The same game as the run to its end: the replay reached the same game over.
        Assert.Equal(_flow.GameLine, AutoplayFlow.FirstGameLine(shot.Run.StandardOutput));

        // The card in the builder's colour, down both of its sides past the title, board preview and Play.
        var card = parts.Tint("over.card");
        var offCard = new List<string>();
        foreach (var u in (ReadOnlySpan<float>)[0.06f, 0.94f])
        {
            for (var i = 0; i <= 24; i++)
            {
                var at = parts.At("over.card", u, 0.04f + 0.92f * i / 24);
                var p = Pixel(png, at);
                if (!Near(p, card, PanelTolerance))
                    offCard.Add($"{at}: {p}");
            }
        }

        Assert.True(offCard.Count == 0, $"{offCard.Count} card points are not the card colour {card}:\n{string.Join('\n', offCard.Take(10))}");
        Assert.True(Count(png, (u, v) => parts.At("over.title", u, v), IsWhite) > 40, "the title's white letters");
        Assert.True(Count(png, (u, v) => parts.At("over.score", u, v), IsWhite) > 8, "the final score's white digits");
        Assert.True(Count(png, (u, v) => parts.At("over.best", u, v), IsGold) > 4, "the best's gold digits");
        Assert.True(IsAccent(Pixel(png, parts.At("over.play", 0.12f, 0.55f))), $"Play shows {Pixel(png, parts.At("over.play", 0.12f, 0.55f))}");

        // The preview is a picture of the final board: its frame's inset colour around blocks of several colours.
        Assert.True(Near(Pixel(png, parts.At("over.previewFrame", 0.5f, 0.98f)), parts.Tint("over.previewFrame"), PanelTolerance),
            $"the preview's frame shows {Pixel(png, parts.At("over.previewFrame", 0.5f, 0.98f))}");
        var jewels = 0;
        var hues = new int[6];
        for (var i = 0; i <= 24; i++)
        {
            for (var j = 0; j <= 24; j++)
            {
                var p = Pixel(png, parts.At("over.preview", 0.05f + 0.9f * i / 24, 0.05f + 0.9f * j / 24));
                if (!IsJewel(p))
                    continue;
                jewels++;
                hues[HueSextant(p)]++;
            }
        }

        Assert.True(jewels >= 625 / 7, $"only {jewels} of 625 preview points show a block");
        Assert.True(hues.Count(n => n >= 5) >= 3, $"the preview's blocks show too few colours: {string.Join(", ", hues)}");

        // Off the card the overlay dims everything: the HUD's score and best are gone, and below the HUD's
        // strip the stage and board show through exactly as the overlay blended over the HUD's picture (the
        // HUD's bomb and undo buttons beside the board go with the HUD).
        var overlay = parts.Tint("over.overlay");
        var brightest = Blended(overlay, (byte.MaxValue, byte.MaxValue, byte.MaxValue, byte.MaxValue));
        var hudStrip = parts.Top("over.card");
        var faults = new List<string>();
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (parts.Covers("over.card", x, y, margin: 4f) || parts.Covers("hud.bomb", x, y, margin: 4f)
                    || parts.Covers("hud.undo", x, y, margin: 4f))
                    continue;
                var p = png[x, y];
                var tooBright = p.R > brightest.R * 255f + 1 || p.G > brightest.G * 255f + 1 || p.B > brightest.B * 255f + 1;
                if (tooBright || (y > hudStrip && !Near(p, Blended(overlay, hud[x, y]), BlendTolerance)))
                    faults.Add($"({x}, {y}): {p} over {hud[x, y]}");
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} pixels off the card are not dimmed by the overlay {overlay}:\n{string.Join('\n', faults.Take(10))}");
        Assert.Equal(0, Count(png, (u, v) => Places.Value.At("hud.score", u, v), IsWhite));
    }

    /// <summary>The run's screenshot, once the run is known to have ended well and written it.</summary>
    private static PngImage Picture(AutoplayFlow.Shot shot)
    {
        Assert.True(shot.Run.ExitCode == 0, shot.Run.ToString());
        Assert.Contains($"Stopped after {shot.Frame} frames: frame limit reached.", shot.Run.StandardError);
        Assert.True(File.Exists(shot.Path), $"No screenshot was written.\n{shot.Run}");
        Assert.DoesNotContain("[Error]", shot.Run.StandardError);
        Assert.DoesNotContain("Demo player:", shot.Run.StandardError);
        var png = PngImage.Load(shot.Path);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    /// <summary>How many points of a 25 × 25 grid over a part pass <paramref name="test"/>; <paramref name="part"/> maps (u, v) to the window.</summary>
    private static int Count(PngImage png, Func<float, float, Vector2> part, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        const int steps = 24;
        var n = 0;
        for (var i = 0; i <= steps; i++)
        {
            for (var j = 0; j <= steps; j++)
            {
                if (test(Pixel(png, part((float)i / steps, (float)j / steps))))
                    n++;
            }
        }

        return n;
    }

    /// <summary>Board cells whose centre shows the empty cell's colour, and cells that show something else.</summary>
    private static (int Empty, int Filled) Cells(PngImage png)
    {
        var board = new BoardPicture(Data.Value, png.Width, png.Height);
        var cell = new CellColour(Data.Value.Board.CellColor);
        var empty = 0;
        var filled = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var p = Pixel(png, board.CellCentre(row, column));
                if (board.ShowsEmptyCell(png, cell, row, column))
                    empty++;
                else if (IsJewel(p))
                    filled++;
            }
        }

        return (empty, filled);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PngImage png, Vector2 at) =>
        png[Math.Clamp((int)MathF.Round(at.X), 0, png.Width - 1), Math.Clamp((int)MathF.Round(at.Y), 0, png.Height - 1)];

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance) =>
        Math.Abs(p.R - c.R * 255f) <= tolerance && Math.Abs(p.G - c.G * 255f) <= tolerance && Math.Abs(p.B - c.B * 255f) <= tolerance;

    private static Color Blended(Color top, (byte R, byte G, byte B, byte A) under) =>
        new((top.R * top.A * 255f + under.R * (1f - top.A)) / 255f, (top.G * top.A * 255f + under.G * (1f - top.A)) / 255f,
            (top.B * top.A * 255f + under.B * (1f - top.A)) / 255f);

    /// <summary>Which sixth of the colour wheel the pixel's hue falls in.</summary>
    private static int HueSextant((byte R, byte G, byte B, byte A) p)
    {
        float r = p.R, g = p.G, b = p.B;
        var max = Math.Max(r, Math.Max(g, b));
        var span = max - Math.Min(r, Math.Min(g, b));
        var hue = max == r ? (g - b) / span : max == g ? 2f + (b - r) / span : 4f + (r - g) / span;
        return ((int)MathF.Floor(hue) % 6 + 6) % 6;
    }
}
