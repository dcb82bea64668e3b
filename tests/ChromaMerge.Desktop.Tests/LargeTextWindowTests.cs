using System.Globalization;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Text larger than the opening screens' sizes: the large glyph sizes join the shared texture after the first frame,
/// so text that needs them is drawn from them, not magnified from a smaller size.
/// </summary>
public class LargeTextWindowTests
{
    private const int Width = 1080;
    private const int Height = 1920;

    [SkippableFact]
    public void In_a_window_twice_the_design_size_the_menu_title_is_drawn_crisp_from_a_large_glyph_size()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = temp.Combine("data");
        ClickingRun.AnswerConsent(data);
        var shot = temp.Combine("menu.png");
        var step = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture);

        var run = AppRun.App(["--window-size", $"{Width}x{Height}", "--fixed-step", step, "--frames", "120", "--screenshot", shot,
            "--data-dir", data], temp.Path, window: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = PngImage.Load(shot);
        var places = new ScreenPlaces(SceneDataLoader.Load(AppBuild.SceneData), Width, Height);
        int white = 0, edge = 0;
        for (var y = (int)places.At("menu.title", 0f, 1f).Y; y < (int)places.At("menu.title", 0f, 0f).Y; y++)
        {
            for (var x = (int)places.At("menu.title", 0f, 0f).X; x < (int)places.At("menu.title", 1f, 0f).X; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Min(r, Math.Min(g, b)) > 235)
                    white++;
                else if (Math.Min(r, Math.Min(g, b)) > 80)
                    edge++;
            }
        }

        // The 116-pixel title drawn from the 128-pixel glyphs has about one edge pixel for seven white ones; magnified
        // from the 64-pixel glyphs, about one for three.
        Assert.True(white > 10_000, $"the title's white pixels: {white}");
        Assert.True(edge < white / 5, $"the title's soft edge pixels: {edge} for {white} white ones");
    }
}
