/*
 * Starts the built app and checks its terminal output line by line. One test asks for the version
 * and compares it with the one stored in the built assembly. The other runs with a sound
 * configuration that names no device, once at the default log level and once at debug, and checks
 * where the sound library's complaints end up.
 */
using System.Reflection;

namespace ChromaMerge.Desktop.Tests;

/// <summary>What a player sees in the terminal: the version when asked, and one line, not the sound library's, without sound.</summary>
public class QuietTerminalTests
{
    [Fact]
    public void The_version_option_prints_the_name_and_the_built_version_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = AppRun.App(["--frames", "3", "--version"], temp.Path, window: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"Chroma Merge {BuiltVersion()}", run.StandardOutput.Trim());
        // The version must be the only output, so even a warning on standard error fails the test.
        Assert.Equal("", run.StandardError);
    }

    // ALSA with a configuration that names no device: the sound library then writes its complaints to standard error.
    [SkippableTheory]
    [InlineData(null, false)]
    [InlineData("debug", true)]
    public void Without_a_sound_device_the_terminal_gets_one_line_and_the_libraries_output_goes_to_the_debug_log(string? level, bool nativeShown)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var noDevices = temp.Combine("no-devices.conf");
        File.WriteAllText(noDevices, "");

        var run = AppRun.Execute(
            VirtualDisplay.Wrap([AppBuild.DotNet, AppBuild.Dll, "--frames", "5", "--data-dir", temp.Combine("data")]),
            temp.Path,
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = noDevices, ["CHROMAMERGE_LOG"] = level });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Both streams are joined, so a complaint counts whichever one it was written to.
        var lines = (run.StandardOutput + run.StandardError).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("plays silently", StringComparison.Ordinal));
        // Only raw library lines start this way; those passed on by the log begin with "[Debug]"
        // and are not caught here.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));
        var native = lines.Where(l => l.StartsWith("[Debug] native: ALSA lib", StringComparison.Ordinal)).ToList();
        // Works in both directions: the forwarded lines must be there at debug and must be absent
        // otherwise.
        Assert.True(nativeShown ? native.Count > 0 : native.Count == 0, run.ToString());
        if (nativeShown)
            Assert.Contains(lines, l => l.StartsWith("[Debug] raylib: WARNING: AUDIO", StringComparison.Ordinal));
    }

    private static string BuiltVersion() => AssemblyName.GetAssemblyName(AppBuild.Dll).Version!.ToString(3);
}
