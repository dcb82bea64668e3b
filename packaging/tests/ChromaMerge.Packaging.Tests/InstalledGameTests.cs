using System.Diagnostics;

namespace ChromaMerge.Packaging.Tests;

/// <summary>
/// The game as the .deb installed it, started by its command as the menu entry does: it answers with its version,
/// and under a virtual display it plays its frames, keeps its data in the desktop's place and leaves a picture.
/// </summary>
[Trait("Category", "Installed")]
public sealed class InstalledGameTests : IDisposable
{
    /// <summary>Names the installed command, e.g. /usr/bin/chroma-merge.</summary>
    public const string Variable = "CHROMAMERGE_INSTALLED";

    private readonly string _home = Path.Combine(Path.GetTempPath(), "chromamerge-installed-" + Guid.NewGuid().ToString("N"));

    public InstalledGameTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        if (Directory.Exists(_home))
            Directory.Delete(_home, recursive: true);
    }

    private static string Command =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } command && File.Exists(command)
            ? command
            : throw new InvalidOperationException($"Set {Variable} to the installed game's command (after apt-get install ./artifacts/chroma-merge_*_amd64.deb).");

    private (int Code, string Output) Run(params string[] args)
    {
        var info = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Skip(1))
            info.ArgumentList.Add(a);
        // A player's own home: the data folder goes to its desktop place there.
        info.Environment["HOME"] = _home;
        info.Environment.Remove("XDG_DATA_HOME");
        info.Environment.Remove("XDG_CONFIG_HOME");
        info.Environment.Remove("CHROMAMERGE_DATA_DIR");
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, output + error.Result + "\n(killed after 5 minutes)");
        }

        return (process.ExitCode, output + error.Result);
    }

    [Fact]
    public void The_installed_command_prints_the_packaged_version()
    {
        var (code, output) = Run(Command, "--version");

        Assert.True(code == 0, output);
        Assert.Equal($"Chroma Merge {Artifacts.Version}", output.Trim());
    }

    [Fact]
    public void The_installed_game_plays_its_frames_on_a_virtual_display_and_leaves_a_picture_of_the_game()
    {
        var shot = Path.Combine(_home, "shot.png");

        var (code, output) = Run("xvfb-run", "-a", "-s", "-noreset -screen 0 1280x1024x24", Command, "--frames", "120", "--screenshot", shot);

        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        var picture = PngImage.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // Not black, not one flat colour: a drawn screen has many colours, and light ones (its text).
        var colours = new HashSet<int>();
        var light = 0;
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                var (r, g, b, _) = picture[x, y];
                colours.Add((r << 16) | (g << 8) | b);
                if (r + g + b > 3 * 160)
                    light++;
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the picture");
        Assert.True(light > 500, $"only {light} light pixels in the picture");
        Assert.True(File.Exists(Path.Combine(_home, ".local", "share", "chroma-merge", "prefs.json")), $"no data in the desktop's place:\n{output}");
    }
}
