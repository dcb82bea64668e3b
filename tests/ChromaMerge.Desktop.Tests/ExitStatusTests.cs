using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The built app's exit status and messages for runs that need no window.</summary>
public class ExitStatusTests
{
    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seed twelve", "--seed")]
    [InlineData("--frames 5 --screenshot shot.png --headless", "--screenshot")]
    public void A_bad_command_line_exits_2_with_a_message_naming_the_option(string args, string named)
    {
        using var temp = new TempFolder();

        // Splitting on single spaces turns "--frames 0" into two arguments, so a case here cannot
        // hold an argument that itself contains a space.
        var run = AppRun.App(args.Split(' '), temp.Path, window: false);

        // The status is compared inside Assert.True, not Assert.Equal, so that a failure prints
        // the whole run and not just two numbers.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(named, run.StandardError);
        Assert.Contains("ChromaMerge.dll --help", run.StandardError);
    }

    // A window run checks the folder while its window opens; it stops the same way, before any frame.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_is_a_file_exits_2_naming_the_folder(bool window)
    {
        // Only the window case needs a display, so the headless case still runs where there is
        // none. Skip works by throwing, which is reported as skipped only under SkippableTheory or
        // SkippableFact.
        Skip.If(window && !VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var file = temp.Combine("not-a-folder");
        File.WriteAllText(file, "x");

        var run = Run([AppBuild.DotNet, AppBuild.Dll, .. window ? Array.Empty<string>() : ["--headless"], "--frames", "5", "--data-dir", file], temp.Path, window);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("data folder", run.StandardError);
        // A run that reaches its frame limit prints this phrase, so its absence shows that the
        // refusal came before the frame loop finished.
        Assert.DoesNotContain("Stopped after", run.StandardError);
        Assert.Equal("x", File.ReadAllText(file));
    }

    // The script is read before the first frame; one the game cannot play stops it like a bad command line.
    [SkippableTheory]
    [InlineData("", "missing.txt", "--input")]
    [InlineData("12 click here\n", "steps.txt", "line 1")]
    [InlineData(null, "folder", "--input")]
    public void An_input_script_that_cannot_be_played_exits_2_naming_it(string? text, string name, string named)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var script = temp.Combine(name);
        if (text is null)
            Directory.CreateDirectory(script);
        else if (text.Length > 0)
            File.WriteAllText(script, text);

        var run = Run([AppBuild.DotNet, AppBuild.Dll, "--frames", "5", "--data-dir", temp.Combine("data"), "--input", script], temp.Path, window: true);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(named, run.StandardError);
        Assert.DoesNotContain("Stopped after", run.StandardError);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = AppRun.App(["--help"], temp.Path, window: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--fixed-step", "--frames", "--screenshot", "--help" })
            Assert.Contains(option, run.StandardOutput);
    }

    [Fact]
    public void A_headless_fixed_step_run_plays_its_frames_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = AppRun.App(["--headless", "--fixed-step", "0.02", "--frames", "120", "--data-dir", temp.Combine("data"), "--seed", "3"], temp.Path, window: false);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Stopped after 120 frames", run.StandardError);
        Assert.True(File.Exists(Path.Combine(temp.Combine("data"), "prefs.json")), "The data folder given was not used.");
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    [InlineData("QUIT")]
    public void A_termination_signal_ends_the_run_after_its_frame_with_its_summary_and_no_scratch_folder_left(string signal)
    {
        using var temp = new TempFolder();
        var scratchRoot = temp.Combine("tmp");
        Directory.CreateDirectory(scratchRoot);
        // The demo player with no game limit runs until stopped; the signal goes once its first game is printed,
        // so the handlers are in place. The polling is bounded by a count, not a clock. A command the shell sends to
        // the background starts with Ctrl+C's signals ignored (and a suite run under nohup ignores hang-ups); `env`
        // gives them back, as a game started in a terminal has them.
        const string script =
            """
            env --default-signal=INT,QUIT,TERM,HUP "$1" "$2" --headless --autoplay --seed 3 > "$3/out.txt" 2>&1 &
            pid=$!
            n=0
            until grep -q '^game 1:' "$3/out.txt" 2>/dev/null; do n=$((n+1)); [ "$n" -gt 1200 ] && break; sleep 0.05; done
            kill -"$4" "$pid"
            wait "$pid"
            echo "exit $?"
            cat "$3/out.txt"
            """;

        var run = AppRun.Execute(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, temp.Path, signal], temp.Path,
            new Dictionary<string, string?> { ["TMPDIR"] = scratchRoot });

        Assert.Contains("exit 0", run.StandardOutput);
        Assert.Matches(@"\d+ game\(s\), seed 3: score mean", run.StandardOutput);
        Assert.Empty(Directory.EnumerateFileSystemEntries(scratchRoot));
    }

    [Fact]
    public void Without_a_display_a_window_run_exits_1_with_a_message_instead_of_crashing()
    {
        using var temp = new TempFolder();

        var run = AppRun.Execute([AppBuild.DotNet, AppBuild.Dll, "--frames", "1", "--data-dir", temp.Combine("data")], temp.Path,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("No display", run.StandardError);
        Assert.Contains("--headless", run.StandardError);
        // The sound device opens beside the display's probe; a launch that finds no display speaks only of that.
        Assert.DoesNotContain("plays silently", run.StandardOutput + run.StandardError, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("board", "rows", "0", false)]
    [InlineData("camera", "orthographicSize", "\"big\"", false)]
    [InlineData("board", "rows", "0", true)]
    [InlineData("camera", "orthographicSize", "\"big\"", true)]
    public void Bad_scene_data_stops_the_app_with_status_2_and_names_the_field(string section, string field, string badJson, bool window)
    {
        Skip.If(window && !VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        // The scene file is about to be damaged, so the test edits a private copy and leaves the
        // build the other tests run untouched.
        var app = CopyApp(temp.Combine("app"));
        var scene = Path.Combine(app, "content", "scene.json");
        var root = JsonNode.Parse(File.ReadAllText(scene))!;
        // badJson is JSON source, not plain text: 0 parses to a number, while "big" keeps its
        // quotes and parses to a string where a size is expected.
        root[section]![field] = JsonNode.Parse(badJson);
        File.WriteAllText(scene, root.ToJsonString());

        List<string> command = [AppBuild.DotNet, Path.Combine(app, "ChromaMerge.dll"), .. window ? Array.Empty<string>() : ["--headless"],
            "--frames", "1", "--data-dir", temp.Combine("data")];

        var run = Run(command, temp.Path, window);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("bad scene data", run.StandardError);
        Assert.Contains($"{section}.{field}", run.StandardError);
        Assert.DoesNotContain("Exception", run.StandardError);
        Assert.DoesNotContain("Stopped after", run.StandardError);
        // This pins the order of start-up: scene data is checked before the data folder is
        // created.
        Assert.False(Directory.Exists(temp.Combine("data")), "A run refused for its scene data made its data folder.");
    }

    // The app's own status is read from the shell it runs in, so a private display that failed to start is never
    // taken for the app's answer.
    private static AppRun Run(List<string> command, string workFolder, bool window)
    {
        if (!window)
            return AppRun.Execute(command, workFolder);
        // "$@" passes the command on with its arguments intact, and the echo then adds a line such
        // as "app exit status 2" to standard error.
        var run = AppRun.Execute(VirtualDisplay.Wrap(["sh", "-c", "\"$@\"; echo \"app exit status $?\" >&2", "sh", .. command]), workFolder);
        var status = Regex.Match(run.StandardError, @"app exit status (\d+)");
        // The copy changes only ExitCode and keeps the captured output. If the marker line is
        // missing, the wrapper's own status stands.
        return status.Success ? run with { ExitCode = int.Parse(status.Groups[1].Value, CultureInfo.InvariantCulture) } : run;
    }

    private static string CopyApp(string target)
    {
        foreach (var file in Directory.EnumerateFiles(AppBuild.Directory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(AppBuild.Directory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // File.Copy throws when the destination exists, so the target must be a fresh folder.
            // Relative paths are kept, which puts content/scene.json where the copied app looks
            // for it.
            File.Copy(file, copy);
        }

        return target;
    }
}
