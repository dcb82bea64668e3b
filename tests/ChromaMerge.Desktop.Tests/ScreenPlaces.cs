using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Where the screens' parts are in a window of the given size (window pixels, origin top left), found by
/// building the same game scene headless, so the checks follow the layout instead of copying it.
/// </summary>
internal sealed class ScreenPlaces
{
    private readonly int _height;
    private readonly Dictionary<string, UiRect> _rects = [];

    public ScreenPlaces(SceneData data, int width, int height)
    {
        _height = height;
        using var game = new HeadlessWorld(rethrowExceptions: false);
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        ChromaMergeGame.Install(game.World, data);
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(2);
        var gui = GUIManager.instance ?? throw new InvalidOperationException("No GUI manager.");
        Add("menu.play", gui.mainMenuGUI!.Object, ScreensBuilder.PlayButtonName);
        Add("menu.title", gui.mainMenuGUI.Object, "Title");
        Add("hud.score", gui.inGameGUI!.Object, "ScoreText");
        Add("hud.best", gui.inGameGUI.Object, "HighscoreText");
        Add("over.card", gui.gameOverGUI!.Object, "Card");
        Add("over.title", gui.gameOverGUI.Object, "Title");
        Add("over.preview", gui.gameOverGUI.Object, ScreensBuilder.PreviewName);
        Add("over.play", gui.gameOverGUI.Object, ScreensBuilder.PlayButtonName);
    }

    /// <summary>The window point at normalised coordinates of the named part (0,0 its bottom left, 1,1 its top right).</summary>
    public Vector2 At(string part, float u = 0.5f, float v = 0.5f)
    {
        var r = _rects[part];
        return new Vector2(r.X + u * r.Width, _height - (r.Y + v * r.Height));
    }

    private void Add(string key, SceneObject screen, string name)
    {
        var rect = screen.FindChild(name)?.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"No '{name}' on '{screen.Name}'.");
        _rects[key] = rect.ScreenRect;
    }
}
