using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Headless;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// Where the screens' parts are in a window of the given size (window pixels, origin top left) and the colour
/// each is tinted with, found by building the same game scene headless, so the checks follow the screen
/// builder instead of copying its numbers.
/// </summary>
internal sealed class ScreenPlaces
{
    private readonly int _height;
    private readonly Dictionary<string, (UiRect Rect, Color Tint)> _parts = [];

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
        Add("hud.bomb", gui.inGameGUI.Object, ScreensBuilder.BombButtonName);
        Add("hud.undo", gui.inGameGUI.Object, ScreensBuilder.UndoButtonName);
        Add("over.overlay", gui.gameOverGUI!.Object, "Overlay");
        Add("over.card", gui.gameOverGUI.Object, "Card");
        Add("over.title", gui.gameOverGUI.Object, "Title");
        Add("over.score", gui.gameOverGUI.Object, "FinalScoreText");
        Add("over.best", gui.gameOverGUI.Object, "BestText");
        Add("over.previewFrame", gui.gameOverGUI.Object, "PreviewFrame");
        Add("over.preview", gui.gameOverGUI.Object, ScreensBuilder.PreviewName);
        Add("over.play", gui.gameOverGUI.Object, ScreensBuilder.PlayButtonName);
        Add("menu.settings", gui.mainMenuGUI.Object, ScreensBuilder.SettingsButtonName);
        Add("settings.sound", gui.mainMenuGUI.Object, ScreensBuilder.SoundButtonName);
        Add("settings.close", gui.mainMenuGUI.Object, ScreensBuilder.CloseButtonName);
        Add("hud.pause", gui.inGameGUI.Object, ScreensBuilder.PauseButtonName);
        Add("pause.menu", gui.pauseGUI!.Object, ScreensBuilder.HomeButtonName);
        Add("over.share", gui.gameOverGUI.Object, ScreensBuilder.ShareButtonName);
        Add("offer.card", gui.oneMoreChanceGUI!.Object, "Card");
        Add("offer.continue", gui.oneMoreChanceGUI.Object, ScreensBuilder.ContinueButtonName);
        Add("offer.decline", gui.oneMoreChanceGUI.Object, ScreensBuilder.NoThanksButtonName);
        Add("menu.records", gui.mainMenuGUI.Object, ScreensBuilder.RecordsButtonName);
        Add("menu.daily", gui.mainMenuGUI.Object, ScreensBuilder.DailyButtonName);
        Add("records.chart", gui.mainMenuGUI.Object, RecordsWindow.ChartName);
    }

    /// <summary>The window point at normalised coordinates of the named part (0,0 its bottom left, 1,1 its top right).</summary>
    public Vector2 At(string part, float u = 0.5f, float v = 0.5f)
    {
        var r = _parts[part].Rect;
        return new Vector2(r.X + u * r.Width, _height - (r.Y + v * r.Height));
    }

    /// <summary>The colour the part's graphic is tinted with (white when it has none).</summary>
    public Color Tint(string part) => _parts[part].Tint;

    /// <summary>Whether the window pixel (x, y) lies within the part's rect grown by <paramref name="margin"/> pixels.</summary>
    public bool Covers(string part, int x, int y, float margin = 0f)
    {
        var r = _parts[part].Rect;
        var top = _height - r.YMax;
        return x >= r.X - margin && x <= r.XMax + margin && y >= top - margin && y <= top + r.Height + margin;
    }

    /// <summary>The window row of the part's top edge.</summary>
    public float Top(string part) => _height - _parts[part].Rect.YMax;

    private void Add(string key, SceneObject screen, string name)
    {
        var part = screen.FindChild(name) ?? throw new InvalidOperationException($"No '{name}' on '{screen.Name}'.");
        var rect = part.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{name}' on '{screen.Name}' has no rect.");
        _parts[key] = (rect.ScreenRect, part.GetComponent<Graphic>()?.Color ?? Color.White);
    }
}
