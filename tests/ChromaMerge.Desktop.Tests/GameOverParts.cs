using System.Numerics;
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
/// The game-over screen's parts as the game builds them for a window of the given size: where each is
/// (window pixels, origin top left) and the colour it is tinted with, read from the same game scene built
/// headless, so screenshot checks follow the screen builder instead of copying its numbers.
/// </summary>
internal sealed class GameOverParts
{
    public const string Overlay = "Overlay";
    public const string Card = "Card";
    public const string Title = "Title";
    public const string Score = "FinalScoreText";
    public const string Best = "BestText";
    public const string PreviewFrame = "PreviewFrame";
    public const string Preview = ScreensBuilder.PreviewName;
    public const string Play = ScreensBuilder.PlayButtonName;

    private readonly int _height;
    private readonly Dictionary<string, (UiRect Rect, Color Tint)> _parts = [];

    public GameOverParts(SceneData data, int width, int height)
    {
        _height = height;
        using var game = new HeadlessWorld(rethrowExceptions: false);
        game.World.ScreenWidth = width;
        game.World.ScreenHeight = height;
        ChromaMergeGame.Install(game.World, data);
        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(2);
        var screen = (GUIManager.instance ?? throw new InvalidOperationException("No GUI manager.")).gameOverGUI?.Object
            ?? throw new InvalidOperationException("No game-over screen.");
        foreach (var name in (ReadOnlySpan<string>)[Overlay, Card, Title, Score, Best, PreviewFrame, Preview, Play])
        {
            var part = screen.FindChild(name) ?? throw new InvalidOperationException($"No '{name}' on the game-over screen.");
            var rect = part.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{name}' has no rect.");
            _parts[name] = (rect.ScreenRect, part.GetComponent<Graphic>()?.Color ?? Color.White);
        }
    }

    /// <summary>The colour the part's graphic is tinted with (white when it has none).</summary>
    public Color Tint(string part) => _parts[part].Tint;

    /// <summary>The window point at normalised coordinates of the part (0,0 its bottom left, 1,1 its top right).</summary>
    public Vector2 At(string part, float u = 0.5f, float v = 0.5f)
    {
        var r = _parts[part].Rect;
        return new Vector2(r.X + u * r.Width, _height - (r.Y + v * r.Height));
    }

    /// <summary>Whether the window pixel (x, y) lies within the part's rect grown by <paramref name="margin"/> pixels.</summary>
    public bool Covers(string part, int x, int y, float margin = 0f)
    {
        var r = _parts[part].Rect;
        var top = _height - r.YMax;
        return x >= r.X - margin && x <= r.XMax + margin && y >= top - margin && y <= top + r.Height + margin;
    }

    /// <summary>The window row of the part's top edge.</summary>
    public float Top(string part) => _height - _parts[part].Rect.YMax;
}
