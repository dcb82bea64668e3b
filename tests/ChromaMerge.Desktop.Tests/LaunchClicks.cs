using System.Numerics;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The buttons a player presses at launch before the board is in play (the start screen's Play, then the
/// how-to-play card's close button on a first game), and where they are: found by building the same game
/// scene headless at the window's size and pressing them there, so the test follows the layout and the screen
/// flow instead of copying them. A button that does not show needs no press.
/// </summary>
internal static class LaunchClicks
{
    private const int SettleFrames = 30;

    /// <summary>Pressed in this order when shown.</summary>
    public static IReadOnlyList<string> ButtonNames { get; } = [ScreensBuilder.PlayButtonName, ScreensBuilder.TutorialCloseButtonName];

    /// <summary>Window points (origin top left) to click, in order.</summary>
    public static List<Vector2> Find(SceneData data, int width, int height)
    {
        var clicks = new List<Vector2>();
        using var game = new HeadlessWorld(rethrowExceptions: false);
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        ChromaMergeGame.Install(game.World, data);
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(SettleFrames);
        foreach (var name in ButtonNames)
        {
            var rect = game.World.Find(name)?.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            var centre = rect.ScreenRect.Center;
            clicks.Add(new Vector2(centre.X, height - centre.Y));
            game.Press(centre);
            game.Step();
            game.Release(centre);
            game.Step(SettleFrames);
        }

        return clicks;
    }
}
