using System.Reflection;
using System.Text.Json;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The window as the desktop sees it: its title with the version, its class (which docks group it by and the desktop
/// entry names), its icon, and its size and place, kept from one launch to the next and fitted to the screen.
/// </summary>
public class WindowPlacementWindowTests
{
    private const string PlacementFile = "window.json";

    // The virtual display's screen is 1600 × 1600.
    [SkippableTheory]
    [InlineData(null, null, 540, 960)]
    [InlineData("""{"width":600,"height":1000,"x":100,"y":50,"maximized":false}""", "100,50", 600, 1000)]
    [InlineData("""{"width":600,"height":1000,"x":5000,"y":-3000,"maximized":false}""", "500,300", 600, 1000)]
    [InlineData("""{"width":3000,"height":2500,"x":40,"y":40,"maximized":false}""", "0,0", 1600, 1600)]
    [InlineData("""{"width":"wide""", null, 540, 960)]
    public void The_window_opens_where_it_was_left_on_screen_named_and_classed_for_the_desktop(string? kept, string? at, int width, int height)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        if (kept is not null)
            File.WriteAllText(Path.Combine(data, PlacementFile), kept);

        var facts = Describe(temp, data, moveTo: null);

        Assert.Equal($"Chroma Merge {BuiltVersion()}", facts["title"]);
        Assert.Equal("chroma-merge,com.chromamerge.game", facts["class"]);
        Assert.Equal("128", facts["icon"]);
        var geometry = facts["geometry"].Split(',').Select(int.Parse).ToArray();
        Assert.Equal((width, height), (geometry[2], geometry[3]));
        if (at is not null)
            Assert.Equal(at, $"{geometry[0]},{geometry[1]}");
        Assert.True(geometry[0] >= 0 && geometry[1] >= 0 && geometry[0] + width <= 1600 && geometry[1] + height <= 1600, facts["geometry"]);
    }

    [SkippableFact]
    public void A_window_moved_and_resized_opens_the_same_at_the_next_launch()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Assert.True(VirtualDisplay.XdoTool is not null, "xdotool is needed to move the window (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = temp.Combine("data");

        Describe(temp, data, moveTo: "120 80 700 1200");
        using (var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, PlacementFile))))
        {
            var root = kept.RootElement;
            Assert.Equal((120, 80, 700, 1200), (root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        }

        var again = Describe(temp, data, moveTo: null);

        Assert.Equal("120,80,700,1200", again["geometry"]);
    }

    /// <summary>
    /// Launches the app on <paramref name="data"/>, waits for its drawn window, optionally moves and resizes it
    /// (<c>X Y W H</c>), reads what the window system knows of it, and closes it as a window manager would.
    /// </summary>
    private static Dictionary<string, string> Describe(TempFolder temp, string data, string? moveTo)
    {
        const string script =
            """
            "$1" "$2" --data-dir "$3" --seed 1 --frames 3600 &
            app=$!
            win=$("$1" "$4" wait-window "$5" "$app") && "$1" "$4" wait-drawn "$win" 40 40 || { kill $app; wait $app; exit 90; }
            if [ -n "$6" ]; then
              set -- "$@" $6
              xdotool windowmove "$win" "$7" "$8" windowsize "$win" "$9" "${10}"
              sleep 1
            fi
            # The icon is drawn on a worker while the window opens and set at the first frame after: give it a moment.
            for i in $(seq 50); do facts=$("$1" "$4" describe "$win"); case "$facts" in *icon=0*) sleep 0.1;; *) break;; esac; done
            echo "$facts"
            "$1" "$4" close-window "$win"
            wait "$app"
            echo "exit $?"
            """;
        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, data, AppBuild.TestAssembly, AppBuild.WindowTitle, moveTo ?? ""]);

        var run = AppRun.Execute(command, temp.Path);

        Assert.True(run.StandardOutput.Contains("exit 0", StringComparison.Ordinal), run.ToString());
        return run.StandardOutput.Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    private static string BuiltVersion() => AssemblyName.GetAssemblyName(AppBuild.Dll).Version!.ToString(3);
}
