using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>Drives the screens of a headless game the way a player does: by pressing and releasing on buttons.</summary>
internal static class ScreensKit
{
    public static GUIManager Gui => GUIManager.instance ?? throw new InvalidOperationException("No GUI manager.");

    public static SceneObject Menu => Gui.mainMenuGUI?.Object ?? throw new InvalidOperationException("No main menu.");

    public static SceneObject Hud => Gui.inGameGUI?.Object ?? throw new InvalidOperationException("No HUD.");

    public static SceneObject GameOver => Gui.gameOverGUI?.Object ?? throw new InvalidOperationException("No game-over screen.");

    public static ScoreHandler Score => ScoreHandler.instance ?? throw new InvalidOperationException("No score handler.");

    /// <summary>The button of that name under <paramref name="screen"/>.</summary>
    public static Button ButtonOn(SceneObject screen, string name) =>
        screen.FindChild(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}' on '{screen.Name}'.");

    /// <summary>Presses at the button's centre, releases there a frame later, and lets the click land.</summary>
    public static void Click(HeadlessGame game, Button button)
    {
        var at = button.GetComponent<RectTransform>()!.GetScreenPosition();
        game.Host.Press(at);
        game.Step();
        game.Host.Release(at);
        game.Step();
    }

    public static void Click(HeadlessGame game, SceneObject screen, string name) => Click(game, ButtonOn(screen, name));

    /// <summary>
    /// Ends the game as running out of moves does and, once the banner has run, presses No thanks on the continue
    /// offer, which opens the game-over screen.
    /// </summary>
    public static void EndGameAndDecline(HeadlessGame game)
    {
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: true);
        var offer = Gui.oneMoreChanceGUI?.Object ?? throw new InvalidOperationException("No continue offer.");
        if (!game.Host.RunUntil(() => offer.ActiveSelf, 400))
            throw new InvalidOperationException("The continue offer did not open.");
        Click(game, offer, ScreensBuilder.NoThanksButtonName);
    }

    /// <summary>Launches to the menu and presses Play there.</summary>
    public static void StartFromMenu(HeadlessGame game)
    {
        game.Step(2);
        Click(game, Menu, ScreensBuilder.PlayButtonName);
    }

    /// <summary>Names of the sounds playing now, one per copy of the base source.</summary>
    public static List<string> PlayingSounds()
    {
        var manager = SoundsManager.instance ?? throw new InvalidOperationException("No sounds manager.");
        var names = new List<string>();
        foreach (var child in manager.Transform.Children)
        {
            if (child.Object.Name.EndsWith(SoundsManager.PlayingSuffix, StringComparison.Ordinal))
                names.Add(child.Object.Name[..^SoundsManager.PlayingSuffix.Length]);
        }

        return names;
    }
}
