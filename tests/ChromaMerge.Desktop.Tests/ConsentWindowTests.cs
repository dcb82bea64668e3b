using System.Numerics;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Launch;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The consent dialog in a real window: first launch, a real click on its button, and the launch after.</summary>
public class ConsentWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));
    private static readonly Lazy<ScreenPlaces> Places = new(() => new ScreenPlaces(Data.Value, Width, Height));
    private static readonly Lazy<Dictionary<string, Vector2>> DialogButtons = new(FindDialogButtons);

    private static bool IsAccent((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B - p.R > 60 && p.B - p.G > 50;

    /// <summary>
    /// Window points (origin top left) of the dialog's buttons, near their left end where no letter is, from the same
    /// scene built headless on a first run.
    /// </summary>
    private static Dictionary<string, Vector2> FindDialogButtons()
    {
        using var game = new HeadlessWorld(rethrowExceptions: false);
        game.World.ScreenWidth = Width;
        game.World.ScreenHeight = Height;
        ChromaMergeGame.Install(game.World, Data.Value);
        var dialog = ConsentDialog.Install(game.World);
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(2);
        var points = new Dictionary<string, Vector2>();
        foreach (var name in new[] { ConsentDialog.AcceptAllButtonName, ConsentDialog.RefuseAllButtonName })
        {
            var rect = dialog.Object.FindChild(name)!.GetComponent<RectTransform>()!.ScreenRect;
            points[name] = new Vector2(rect.X + 0.1f * rect.Width, Height - rect.Center.Y);
        }

        return points;
    }

    private static (PngImage Png, AppRun Run) Launch(TempFolder temp, int frames, params Vector2[] clicks)
    {
        var shot = temp.Combine($"shot-{Guid.NewGuid():N}.png");
        // The consent plug-in's own lines are in the log at Debug.
        var run = ClickingRun.Execute(temp, shot, frames, clicks, consentAnswered: false,
            environment: new Dictionary<string, string?> { [GameLauncher.LogLevelVariable] = "debug" });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{run}");
        Assert.DoesNotContain("[Error]", run.StandardError);
        return (PngImage.Load(shot), run);
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PngImage png, Vector2 at) => png[(int)at.X, (int)at.Y];

    [SkippableFact]
    public void The_first_launch_asks_before_anything_else_a_click_lets_the_menu_show_and_the_next_launch_does_not_ask()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to answer the dialog (apt-get install xdotool).");
        using var temp = new TempFolder();
        var play = Places.Value.At("menu.play", 0.12f, 0.55f);
        var accept = DialogButtons.Value[ConsentDialog.AcceptAllButtonName];
        var store = Path.Combine(temp.Combine("data"), ConsentStore.FileName);

        // First launch, while the splash would still show: the dialog covers it all and the menu's Play is nowhere.
        var (first, _) = Launch(temp, frames: 30);
        Assert.True(IsAccent(Pixel(first, accept)), $"Accept all shows {Pixel(first, accept)}");
        Assert.False(IsAccent(Pixel(first, play)), "the menu's Play shows through the dialog");
        Assert.False(File.Exists(store));

        // Still unanswered, so it asks again; a real click on Accept all lets the menu appear.
        var (answered, answeredRun) = Launch(temp, frames: 240, accept);
        Assert.True(IsAccent(Pixel(answered, play)), $"Play shows {Pixel(answered, play)}");
        Assert.Contains("Consent dialog: answered ads True, analytics True.", answeredRun.StandardError);
        Assert.Contains("submitUserConsentAnalytics called with value:true", answeredRun.StandardError);
        Assert.True(File.Exists(store));

        // The next launch answers from the store: the menu is there once the splash has gone, and the dialog never opens.
        var (next, nextRun) = Launch(temp, frames: 180);
        Assert.True(IsAccent(Pixel(next, play)), $"Play shows {Pixel(next, play)} at the next launch");
        Assert.DoesNotContain("Consent dialog: answered", nextRun.StandardError);
    }

    // A FIFO as the answers' file once blocked the launch's worker, the window waited on it, and the stop signals
    // were never answered. The run's life is polled by a count, about 10 s; what still runs then is killed and fails.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fifo_as_the_answers_file_neither_hangs_the_launch_nor_deafens_it_to_sigterm(bool terminate)
    {
        Skip.If(!VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var data = temp.Combine("data");
        const string script =
            """
            mkdir -p "$3" && mkfifo "$3/consent.json" || exit 9
            env --default-signal=INT,QUIT,TERM,HUP "$1" "$2" --frames "$4" --data-dir "$3" > "$5/out.txt" 2>&1 &
            pid=$!
            if [ "$6" = term ]; then
              n=0; until grep -q 'refused' "$5/out.txt" 2>/dev/null; do n=$((n+1)); [ "$n" -gt 40 ] && break; sleep 0.05; done
              kill -TERM "$pid"
            fi
            n=0; while kill -0 "$pid" 2>/dev/null; do n=$((n+1)); [ "$n" -gt 200 ] && break; sleep 0.05; done
            kill -0 "$pid" 2>/dev/null && { echo "still running"; kill -KILL "$pid"; }
            wait "$pid"
            echo "exit $?"
            cat "$5/out.txt"
            """;

        var run = AppRun.Execute(VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, data,
            terminate ? "100000" : "30", temp.Path, terminate ? "term" : "run"]), temp.Path);

        Assert.DoesNotContain("still running", run.StandardOutput);
        Assert.True(run.StandardOutput.Contains("exit 0", StringComparison.Ordinal), run.ToString());
        Assert.Contains("is a FIFO", run.StandardOutput);
        Assert.True(File.Exists(Path.Combine(data, ConsentStore.FileName + ConsentStore.SetAsideSuffix)), run.ToString());
    }
}
