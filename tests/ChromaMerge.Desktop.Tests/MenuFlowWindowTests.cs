/*
 * Runs the app twice on one data folder and compares what the second run says and shows with the
 * saved game. The first run lets the demo player fill the folder with a save; the second follows
 * scripted clicks through pause, menu, settings and back to Play. The checks then read the log
 * lines for the two resumes and the sound switch, and sample the final screenshot at each cell
 * centre.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The pause screen, the menu and the settings in a real window, pressed by a script of clicks at given frames.</summary>
public partial class MenuFlowWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));
    /// <summary>
    /// Reading this loads Data first, as the places are worked out from the same scene and window
    /// size.
    /// </summary>
    private static readonly Lazy<ScreenPlaces> Places = new(() => new ScreenPlaces(Data.Value, Width, Height));

    /// <summary>
    /// Tells a strong colour from a greyish one by the spread between the largest and smallest
    /// channel: (200, 60, 60) spreads 140 and passes, (120, 120, 130) spreads 10 and does not.
    /// Alpha is ignored.
    /// </summary>
    private static bool IsJewel((byte R, byte G, byte B, byte A) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) >= 90;

    [GeneratedRegex(@"Resumed the saved game: match (\d+), score (\d+), (\d+) blocks")]
    private static partial Regex ResumedLine();

    [SkippableFact]
    public void A_resumed_game_paused_left_for_the_menu_with_the_sound_switched_off_in_settings_plays_on_from_Play()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        // Round-trip format and invariant culture keep the exact value and a decimal point,
        // whatever the machine's locale.
        var step = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture);
        // The demo player starts a game and places a few shapes; every move saves it. The folder is new, so it is the
        // demo's own (a player's it would leave alone); the player's launch after it takes it over.
        var setup = ClickingRun.Execute(temp, temp.Combine("setup.png"), 420, [], $"--autoplay --fixed-step {step}", consentAnswered: false);
        Assert.True(setup.ExitCode == 0, setup.ToString());

        var shot = temp.Combine("shot.png");
        // The order matters: each click lands on a screen that the one before it opened or
        // uncovered.
        var clicks = ScriptedRun.Clicks(
        [
            Places.Value.At("hud.pause"), Places.Value.At("pause.menu"), Places.Value.At("menu.settings"),
            Places.Value.At("settings.sound"), Places.Value.At("settings.close"), Places.Value.At("menu.play"),
        ], ScriptedRun.FirstPress);
        var run = ScriptedRun.Execute(temp, shot, clicks, ScriptedRun.After(clicks, settle: 90));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
        var resumes = ResumedLine().Matches(run.StandardError);
        Assert.True(resumes.Count == 2, $"resumed at launch and again from Play:\n{run}");
        // Match, score and block count must agree between both resumes, so the detour through the
        // menu lost nothing.
        Assert.Equal(resumes[0].Groups[1].Value + resumes[0].Groups[2].Value + resumes[0].Groups[3].Value,
            resumes[1].Groups[1].Value + resumes[1].Groups[2].Value + resumes[1].Groups[3].Value);
        Assert.Single(Regex.Matches(run.StandardError, Regex.Escape("Sound switched off.")));
        Assert.DoesNotContain("Sound switched on.", run.StandardError);

        var png = PngImage.Load(shot);
        var board = new BoardPicture(Data.Value, png.Width, png.Height);
        var filled = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var at = board.CellCentre(row, column);
                if (IsJewel(png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)]))
                    filled++;
            }
        }

        var blocks = int.Parse(resumes[1].Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(blocks > 0, "the saved game has blocks on the board");
        // Two cells may fail the colour test: with 12 resumed blocks, 10 strongly coloured centres
        // are enough.
        Assert.True(filled >= blocks - 2, $"{filled} of the {blocks} resumed blocks show on the board after Play");
    }
}
