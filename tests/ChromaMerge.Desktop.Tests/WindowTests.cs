using System.Numerics;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>The built app in a real window on a (virtual) X display.</summary>
public class WindowTests
{
    /// <summary>Frames until the screenshot: time for the launch, a press on Play and the menu to go.</summary>
    private const int ScreenshotFrame = 300;

    [SkippableFact]
    public void A_fixed_number_of_frames_exits_0_with_a_screenshot_of_the_laid_out_8x8_board()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var shot = temp.Combine("shot.png");
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        // The start screen's buttons pressed by a script on a fixed step, the picture saved once the menu has gone.
        var script = new InputLines(ScriptedRun.FirstPress).Clicks(LaunchClicks.Find(data, 540, 960)).WaitSeconds(1.5);
        var run = ScriptedRun.Execute(temp, shot, script.Lines, Math.Max(script.Frame, ScreenshotFrame));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{run}");
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var board = new BoardPicture(data, png.Width, png.Height);
        var cell = new CellColour(data.Board.CellColor);
        Assert.Equal((8, 8), (board.Rows, board.Columns));

        var faults = new List<string>();
        var pitch = board.PitchPixels;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                var centre = board.CellCentre(row, column);
                // The square's middle and four points well inside it show the cell.
                foreach (var offset in (ReadOnlySpan<Vector2>)[new(0f, 0f), new(-0.3f, -0.3f), new(0.3f, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f)])
                    Expect(true, centre + offset * pitch, $"cell ({row}, {column})");
                // Between neighbours the darker plate shows: these are separate squares, not one slab.
                if (column + 1 < board.Columns)
                    Expect(false, centre + new Vector2(pitch * 0.5f, 0f), $"gap right of ({row}, {column})");
                if (row + 1 < board.Rows)
                    Expect(false, centre + new Vector2(0f, pitch * 0.5f), $"gap below ({row}, {column})");
            }
        }

        // Nothing cell-coloured one pitch past the board on any side: exactly 8 × 8, where they belong.
        for (var i = 0; i < board.Rows; i++)
        {
            Expect(false, board.CellCentre(i, -1), $"left of row {i}");
            Expect(false, board.CellCentre(i, board.Columns), $"right of row {i}");
        }

        for (var i = 0; i < board.Columns; i++)
        {
            Expect(false, board.CellCentre(-1, i), $"above column {i}");
            Expect(false, board.CellCentre(board.Rows, i), $"below column {i}");
        }

        Assert.True(faults.Count == 0, $"{faults.Count} board checks failed:\n{string.Join('\n', faults.Take(20))}");

        void Expect(bool cellColoured, Vector2 at, string what)
        {
            var pixel = png[(int)MathF.Round(at.X), (int)MathF.Round(at.Y)];
            if (cell.Matches(pixel) != cellColoured)
                faults.Add($"{what} at {at}: {pixel} should {(cellColoured ? "" : "not ")}be the cell colour");
        }
    }

    [SkippableFact]
    public void Closing_the_window_quits_cleanly_with_status_0()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();

        var run = RunUntilClosed(temp, "");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[Error]", run.StandardError);
    }

    [SkippableFact]
    public void A_run_closed_before_its_screenshot_frame_says_no_picture_was_taken_and_exits_1()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        var shot = temp.Combine("shot.png");

        var run = RunUntilClosed(temp, shot);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("no picture was taken", run.StandardError);
        Assert.DoesNotContain("Screenshot written", run.StandardError);
        Assert.False(File.Exists(shot));
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_termination_signal_stops_a_window_that_rests_waiting_for_input(string signal)
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        using var temp = new TempFolder();
        // No frame limit: once the menu is drawn the window rests in its event wait, which the signal must end. A
        // command the shell sends to the background starts with Ctrl+C's signals ignored (and a suite run under nohup
        // ignores hang-ups); `env` gives them back, as a game started in a terminal has them. The signal goes once the
        // app has spent no CPU time for half a second (bounded by a count): it is resting, however slowly a busy
        // machine brought it there.
        const string script =
            """
            env --default-signal=INT,QUIT,TERM,HUP "$1" "$2" --data-dir "$3" --seed 1 &
            app=$!
            ticks() { awk '{ print $14 + $15 }' "/proc/$app/stat" 2>/dev/null; }
            if win=$("$1" "$4" wait-window "$5" "$app") && "$1" "$4" wait-drawn "$win" 270 480; then
              n=0; still=0; last=$(ticks)
              until [ "$still" -ge 2 ] || [ "$n" -ge 240 ]; do
                sleep 0.25; now=$(ticks); n=$((n + 1))
                if [ -n "$now" ] && [ "$((now - last))" -le 1 ]; then still=$((still + 1)); else still=0; fi
                last=$now
              done
            fi
            kill -"$6" "$app"
            wait "$app"
            echo "exit $?"
            """;
        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"), AppBuild.TestAssembly, AppBuild.WindowTitle, signal]);

        var run = AppRun.Execute(command, temp.Path);

        Assert.Contains("exit 0", run.StandardOutput);
        Assert.Contains("Rests: ", run.StandardError);
        Assert.Contains("frames: interrupted.", run.StandardError);
    }

    /// <summary>
    /// The app, and on the same display a helper that waits for its window and closes it as a window manager
    /// would. The frame limit is only a backstop: the log says which of the two ended the run.
    /// </summary>
    private static AppRun RunUntilClosed(TempFolder temp, string screenshot)
    {
        const string script =
            """
            "$1" "$2" --data-dir "$3" --seed 1 --frames 3600 ${6:+--screenshot "$6"} &
            app=$!
            win=$("$1" "$4" wait-window "$5" "$app") && "$1" "$4" close-window "$win"
            echo "closer exit $?"
            wait "$app"
            """;
        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"), AppBuild.TestAssembly, AppBuild.WindowTitle, screenshot]);
        var run = AppRun.Execute(command, temp.Path);
        Assert.Contains("closer exit 0", run.StandardOutput);
        Assert.Contains("the window was closed", run.StandardError);
        return run;
    }

    // Another program may destroy the game's window (xdotool windowclose, a window manager gone wrong): the game then
    // ends as if the window had been closed, instead of resting for ever on a window no event can come from.
    [SkippableFact]
    public void A_window_destroyed_by_another_program_ends_the_game_as_a_closed_window_does()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to destroy the window (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = temp.Combine("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "consent.json"), "{\"version\":1,\"ads\":false,\"analytics\":false}\n");
        // Polled by counts: the window's appearance, then its end, about 10 s each at most.
        const string script =
            """
            "$1" "$2" --data-dir "$3" > "$4/out.txt" 2>&1 &
            pid=$!
            n=0; w=""
            until [ -n "$w" ]; do n=$((n+1)); [ "$n" -gt 200 ] && break; sleep 0.05; w=$(xdotool search --pid "$pid" 2>/dev/null | head -1); done
            n=0; until grep -q "Splash screen closed" "$4/out.txt"; do n=$((n+1)); [ "$n" -gt 200 ] && break; sleep 0.05; done
            xdotool windowclose "$w"
            n=0; while kill -0 "$pid" 2>/dev/null; do n=$((n+1)); [ "$n" -gt 200 ] && break; sleep 0.05; done
            kill -0 "$pid" 2>/dev/null && { echo "still running"; kill -KILL "$pid"; }
            wait "$pid"
            echo "exit $?"
            cat "$4/out.txt"
            """;

        var run = AppRun.Execute(VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, data, temp.Path]), temp.Path);

        Assert.DoesNotContain("still running", run.StandardOutput);
        Assert.True(run.StandardOutput.Contains("exit 0", StringComparison.Ordinal), run.ToString());
        Assert.Contains("the window was closed", run.StandardOutput);
    }
}
