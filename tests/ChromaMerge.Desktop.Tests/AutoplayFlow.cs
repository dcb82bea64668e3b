using System.Globalization;
using System.Text.RegularExpressions;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The demo player's way through the screens in a real window: the main menu, its press on Play, the game and
/// the game-over screen. A window run saves only its last frame, and one that stops after its games quits on
/// the frame the game ends, before the game-over screen has drawn; so the flow is played once to its end to
/// learn that frame, then again up to each frame worth a picture. With a seed and a fixed frame time every run
/// plays the same frames. The runs start as the fixture is made, side by side.
/// </summary>
public sealed partial class AutoplayFlow : IDisposable
{
    /// <summary>A seed whose first game is short, so the window runs stay brief.</summary>
    public const int Seed = 4;

    /// <summary>The run to the game over gives up here: far past any game this demo player plays.</summary>
    public const long FrameBackstop = 20_000;

    /// <summary>
    /// The first frames without the splash: the menu is drawn and the player's press, made once nothing covers
    /// Play, has not landed yet.
    /// </summary>
    public static long MenuFrame { get; } =
        (long)MathF.Ceiling(SceneDataLoader.Load(AppBuild.SceneData).Splash.MinLoadDuration / AutoplaySettings.DefaultFrameTime) + 2;

    /// <summary>By here the player has pressed Play and placed shapes; had the press failed it would only now start the game itself.</summary>
    public const long HudFrame = DemoPlayer.MaxRestartFrames;

    /// <summary>
    /// Frames from the game's end to the player's decline of the continue offer: the no-more-moves banner's run
    /// (about 2.5 s) and the click.
    /// </summary>
    public const long OfferFrames = (long)(2.6f / AutoplaySettings.DefaultFrameTime) + DemoPlayer.ClickFrames + 2;

    private readonly TempFolder _temp = new();
    private readonly Task<AppRun> _game;
    private readonly Task<Shot> _menu;
    private readonly Task<Shot> _hud;
    private readonly Task<Shot> _gameOver;

    // The runs start together, each on a display of its own; only the game-over picture waits for the game's end.
    public AutoplayFlow()
    {
        _game = Task.Run(() => Run("game", ["--games", "1", "--frames", Text(FrameBackstop)]));
        _menu = Task.Run(() => Take("menu", MenuFrame));
        _hud = Task.Run(() => Take("hud", HudFrame));
        // Halfway through the player's pause after declining the continue offer: the screen has opened, Play is
        // not pressed yet.
        _gameOver = _game.ContinueWith(_ => Take("game-over", GameOverFrame + OfferFrames + DemoPlayerPacing.Watchable.FramesBetweenGames / 2),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The flow played to the end of one game (<c>--games 1</c>); it saves no picture.</summary>
    internal AppRun Game => _game.GetAwaiter().GetResult();

    /// <summary>The frame the game's end stopped <see cref="Game"/> on.</summary>
    internal long GameOverFrame
    {
        get
        {
            var stop = StoppedByQuit().Match(Game.StandardError);
            if (Game.ExitCode != 0 || !stop.Success)
                throw new InvalidOperationException($"The run to the game over did not end with its game.\n{Game}");
            return long.Parse(stop.Groups[1].Value, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The line the demo player printed for the game of <see cref="Game"/>, or null.</summary>
    internal string? GameLine => FirstGameLine(Game.StandardOutput);

    internal Shot Menu => _menu.GetAwaiter().GetResult();

    internal Shot Hud => _hud.GetAwaiter().GetResult();

    internal Shot GameOver => _gameOver.GetAwaiter().GetResult();

    public void Dispose()
    {
        // Every run has ended (or failed) before its folder goes.
        Task.WhenAll(_game, _menu, _hud, _gameOver).ContinueWith(_ => { }, TaskScheduler.Default).Wait();
        _temp.Dispose();
    }

    /// <summary>The first "game 1: ..." line in <paramref name="output"/>, or null.</summary>
    internal static string? FirstGameLine(string output) =>
        output.Split('\n', StringSplitOptions.TrimEntries).FirstOrDefault(l => l.StartsWith("game ", StringComparison.Ordinal));

    private Shot Take(string name, long frame)
    {
        var path = _temp.Combine(name + ".png");
        return new Shot(frame, Run(name, ["--frames", Text(frame), "--screenshot", path]), path);
    }

    // Each run keeps its data in a folder of its own: a best score or saved game left by one must not change the next.
    // These runs look at the game's own screens with the ads switched off; the ads have a window test of their own.
    private AppRun Run(string name, IEnumerable<string> extra)
    {
        var data = _temp.Combine("data-" + name);
        ClickingRun.SwitchAdsOff(data);
        return AppRun.App(
            ["--autoplay", "--seed", Text(Seed), "--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
                "--data-dir", data, .. extra],
            _temp.Path, window: true);
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Stopped after (\d+) frames: the game quit\.")]
    private static partial Regex StoppedByQuit();

    /// <summary>One run of the flow up to <paramref name="Frame"/>, and where its last frame was saved.</summary>
    internal sealed record Shot(long Frame, AppRun Run, string Path);
}
