using System.Globalization;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The launch cache of the art and glyph sheets, in the cache folder the desktop names: a launch that reads it shows
/// the very picture a launch that composed everything showed, and a damaged or unwritable cache never stops the game.
/// </summary>
public class LaunchCacheWindowTests
{
    [SkippableFact]
    public void The_picture_is_the_same_whether_the_art_was_made_read_from_the_cache_or_made_again_past_a_damaged_one()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var cacheHome = temp.Combine("cache");

        var made = Shot(temp, "made", cacheHome);
        var files = Directory.GetFiles(Path.Combine(cacheHome, "chroma-merge"), "texels-1x-*.bin");
        Assert.True(files.Length == 1, $"the first launch left {files.Length} cache files");
        var cache = files[0];
        var written = File.ReadAllBytes(cache);
        var read = Shot(temp, "read", cacheHome);

        File.WriteAllBytes(cache, written[..(written.Length / 2)]);
        var remade = Shot(temp, "remade", cacheHome, expectRefusal: true);

        Assert.Equal(made.Rgba, read.Rgba);
        Assert.Equal(made.Rgba, remade.Rgba);
        // The damaged file was replaced by a whole one.
        Assert.Equal(written, File.ReadAllBytes(cache));
    }

    [SkippableFact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_game_as_it_is()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        // A file where the folder would go stops root as well as any other user.
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "not a folder");

        var shot = Shot(temp, "blocked", blocked);

        Assert.Equal(Shot(temp, "fresh", temp.Combine("fresh-cache")).Rgba, shot.Rgba);
    }

    private static PngImage Shot(TempFolder temp, string name, string cacheHome, bool expectRefusal = false)
    {
        var data = temp.Combine("data-" + name);
        ClickingRun.AnswerConsent(data);
        var shot = temp.Combine(name + ".png");
        var step = ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture);
        var command = new List<string> { AppBuild.DotNet, AppBuild.Dll, "--fixed-step", step, "--frames", "60", "--screenshot", shot, "--data-dir", data };
        var run = AppRun.Execute(VirtualDisplay.Wrap(command), temp.Path, new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cacheHome });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(expectRefusal, run.StandardError.Contains("launch cache", StringComparison.Ordinal));
        return PngImage.Load(shot);
    }
}
