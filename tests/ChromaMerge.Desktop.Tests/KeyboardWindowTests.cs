using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;

namespace ChromaMerge.Desktop.Tests;

/// <summary>A whole game in a real window played with the keyboard alone, from the menu to game over and a new game.</summary>
public class KeyboardWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Levels per channel a drawn panel may differ from its tint.</summary>
    private const int PanelTolerance = 14;

    [SkippableFact]
    public void A_game_is_played_to_its_end_and_started_again_with_key_presses_only()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        Skip.If(VirtualDisplay.XdoTool is null, "xdotool is needed to press keys (apt-get install xdotool).");
        using var temp = new TempFolder();
        var data = SceneDataLoader.Load(AppBuild.SceneData);
        var places = new ScreenPlaces(data, Width, Height);
        var card = places.At("over.card", 0.06f, 0.5f);
        var offer = places.At("offer.card", 0.06f, 0.5f);
        var (overShot, againShot) = (temp.Combine("over.png"), temp.Combine("again.png"));
        ReturningPlayer.Prepare(temp.Combine("data"));
        ClickingRun.AnswerConsent(temp.Combine("data"));
        // No ads: the interstitial after the game would take the Enters meant for the card and the menu.
        ClickingRun.SwitchAdsOff(temp.Combine("data"));

        // Enter presses Play; then each round takes the three offered shapes in turn and drops each where it
        // first fits (a shape that fits nowhere stays held until the next one is taken), until the game is over.
        // Escape declines the continue offer; Enter on the game-over card leads back to the menu, where Enter plays again. The pointer is never moved.
        var script = $$"""
            dotnet="$1"; app="$2"; data="$3"; helper="$4"; title="$5"; over="$6"; again="$7"; log="$8"
            "$dotnet" "$app" --data-dir "$data" --seed 3 2>"$log" &
            pid=$!
            # Held across frames: a press and release within one frame is lost, and a busy machine makes frames long.
            key() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
            win=$("$dotnet" "$helper" wait-window "$title" "$pid") || exit 90
            tries=0
            until grep -q "Splash screen closed" "$log" || [ "$tries" -ge 600 ]; do sleep 0.05; tries=$((tries + 1)); done
            sleep 0.5
            xdotool windowfocus --sync "$win"
            key Return
            sleep 1.5
            rounds=0
            until grep -q "GAME OVER" "$log" || [ "$rounds" -ge 150 ]; do
              for k in 1 2 3; do key "$k"; key Return; sleep 0.4; done
              rounds=$((rounds + 1))
            done
            "$dotnet" "$helper" wait-colour "$win" {{ScriptText.Point(offer)}} {{ScriptText.Hex(places.Tint("offer.card"))}} {{PanelTolerance}} || exit 94
            sleep 0.5
            key Escape
            "$dotnet" "$helper" wait-colour "$win" {{ScriptText.Point(card)}} {{ScriptText.Hex(places.Tint("over.card"))}} {{PanelTolerance}} || exit 92
            sleep 1
            "$dotnet" "$helper" capture "$win" {{Width}} {{Height}} "$over"
            key Return
            sleep 1.5
            key Return
            sleep 2.5
            "$dotnet" "$helper" capture "$win" {{Width}} {{Height}} "$again"
            "$dotnet" "$helper" close-window "$win"
            wait "$pid"
            echo "rounds $rounds"
            """;
        var log = temp.Combine("app.log");
        var command = VirtualDisplay.Wrap(["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, temp.Combine("data"), AppBuild.TestAssembly,
            AppBuild.WindowTitle, overShot, againShot, log]);
        var run = AppRun.Execute(command, temp.Path);
        var appLog = File.Exists(log) ? File.ReadAllText(log) : string.Empty;

        Assert.True(run.ExitCode == 0, run + "\n" + appLog);
        Assert.Contains("GAME OVER", appLog);
        Assert.DoesNotContain("[Error]", appLog);
        var over = PngImage.Load(overShot);
        Assert.True(Near(over[(int)card.X, (int)card.Y], places.Tint("over.card"), PanelTolerance), "the game-over card shows");
        var again = PngImage.Load(againShot);
        Assert.False(Near(again[(int)card.X, (int)card.Y], places.Tint("over.card"), PanelTolerance), "the game-over card is gone");
        // A new game: the board is empty again, every cell showing.
        Assert.Equal(data.Board.Rows * data.Board.Columns, CellsShowing(data, again));
    }

    private static int CellsShowing(SceneData data, PngImage png)
    {
        var board = new BoardPicture(data, png.Width, png.Height);
        var cell = new CellColour(data.Board.CellColor);
        var showing = 0;
        for (var row = 0; row < board.Rows; row++)
        {
            for (var column = 0; column < board.Columns; column++)
            {
                if (board.ShowsEmptyCell(png, cell, row, column))
                    showing++;
            }
        }

        return showing;
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance) =>
        Math.Abs(p.R - c.R * 255f) <= tolerance && Math.Abs(p.G - c.G * 255f) <= tolerance && Math.Abs(p.B - c.B * 255f) <= tolerance;
}
