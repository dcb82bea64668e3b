using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

namespace ChromaMerge.Desktop.Tests;

/// <summary>
/// The game-over interstitial in a real window: the demo player plays a game to its end, the ad break
/// counts down, the house ad shows with its close button, and a real click on that button brings back the
/// game-over card. The demo player waits a while before it would close the ad itself, so the click is the
/// person's.
/// </summary>
public sealed partial class AdsWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Seed = 4;
    private const long FrameBackstop = 20_000;
    private const int Tolerance = 14;

    private static readonly Lazy<SceneData> Data = new(() => SceneDataLoader.Load(AppBuild.SceneData));

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A point of the close button's body above its label: the button sits at the window's top right corner, its
    /// centre 70 and 60 layout units in.
    /// </summary>
    private static Vector2 CloseButton => new(Width - 70f * Width / 540f, 42f * Width / 540f);

    /// <summary>
    /// Frames from the game's end until the ad shows its close button: the no-more-moves banner (about 2.5 s) and
    /// the demo player's decline of the continue offer, then the countdown and the ad's own wait. The banner's
    /// share is generous: the demo player leaves the close button alone for 600 frames, so the picture still
    /// comes long before its click.
    /// </summary>
    private static int FramesToCloseButton =>
        OfferFrames + (int)MathF.Ceiling((Data.Value.Ads.Spinner.TimeAdsBreakCounting + Data.Value.Ads.HouseAds.InterstitialCloseAfterSeconds) * 60f) + 10;

    private const int OfferFrames = 240;

    // Each run has a folder of its own, as a player who answered the consent dialog before: the ads start with that answer.
    private string[] Args(string name, params string[] extra)
    {
        var data = _temp.Combine("data-" + name);
        ClickingRun.AnswerConsent(data);
        return ["--autoplay", "--seed", Text(Seed), "--fixed-step", ((double)AutoplaySettings.DefaultFrameTime).ToString("R", CultureInfo.InvariantCulture),
            "--data-dir", data, .. extra];
    }

    [SkippableFact]
    public void The_game_over_interstitial_shows_over_the_card_and_a_real_click_on_its_close_button_brings_the_card_back()
    {
        Skip.IfNot(VirtualDisplay.IsAvailable, VirtualDisplay.SkipReason);
        var places = new ScreenPlaces(Data.Value, Width, Height);

        // The frame the game ends on: a run that stops with its one game.
        var game = AppRun.App(Args("game", "--games", "1", "--frames", Text(FrameBackstop)), _temp.Path, window: true);
        var stop = StoppedByQuit().Match(game.StandardError + game.StandardOutput);
        Assert.True(game.ExitCode == 0 && stop.Success, game.ToString());
        var gameOver = long.Parse(stop.Groups[1].Value, CultureInfo.InvariantCulture);

        // The ad a little after its close button came, long before the player would press it.
        var shotPath = _temp.Combine("ad.png");
        var shotRun = AppRun.App(Args("ad", "--frames", Text(gameOver + FramesToCloseButton + 30), "--screenshot", shotPath), _temp.Path, window: true);
        Assert.True(shotRun.ExitCode == 0, shotRun.ToString());
        var shot = PngImage.Load(shotPath);
        var close = shot[(int)CloseButton.X, (int)CloseButton.Y];
        var adCard = shot[60, 450];
        // The badge's gold beside its letters.
        var badge = shot[56, 152];
        Assert.True(close.B > close.R + 40 && close.B > 120, $"the close button shows {close}");
        // The house ad's card is drawn in the screens' card colour.
        Assert.True(Near(adCard, places.Tint("over.card"), 20), $"the ad's card shows {adCard}");
        Assert.True(badge.R > 190 && badge.G > 140 && badge.B < 130, $"the ad's gold badge shows {badge}");
        // A corner of the game-over card that the ad's card leaves to its dark backdrop.
        var overCard = places.At("over.card", 0.06f, 0.04f);
        var behind = shot[(int)overCard.X, (int)overCard.Y];
        Assert.False(Near(behind, places.Tint("over.card"), Tolerance), $"the game-over card shows through the ad: {behind}");

        // The same game again, with a person's click on the close button once it is drawn. This run is watched, so its
        // frames keep a pace (the runs above go as fast as frames go): at 240 a second the demo player's 600 frames of
        // patience leave the click 2.5 s, and the game before it takes a quarter of its time at 60.
        var cardColour = places.Tint("over.card");
        var script =
            $$"""
            dotnet="$1"; app="$2"; helper="$3"; shift 3
            "$dotnet" "$app" "$@" &
            pid=$!
            win=$("$dotnet" "$helper" wait-window "Chroma Merge" "$pid") || { kill $pid; wait $pid; exit 90; }
            # A whole game comes first: each wait is bounded, the game may take several.
            shown=1
            for attempt in 1 2 3 4 5; do
              "$dotnet" "$helper" wait-colour "$win" {{Px(CloseButton.X)}} {{Px(CloseButton.Y)}} {{ScriptText.Hex(close)}} {{Tolerance}} 2>/dev/null && { shown=0; break; }
            done
            [ "$shown" = 0 ] || { kill $pid; wait $pid; exit 91; }
            xdotool mousemove --window "$win" {{Px(CloseButton.X)}} {{Px(CloseButton.Y)}} mousedown 1
            sleep 0.2
            xdotool mouseup 1
            "$dotnet" "$helper" wait-colour "$win" {{Px(overCard.X)}} {{Px(overCard.Y)}} {{ScriptText.Hex(cardColour)}} {{Tolerance}} || { kill $pid; wait $pid; exit 92; }
            "$dotnet" "$helper" close-window "$win"
            wait "$pid"
            """;
        List<string> command = ["sh", "-c", script, "sh", AppBuild.DotNet, AppBuild.Dll, AppBuild.TestAssembly,
            .. Args("click", "--frames", Text(FrameBackstop), "--frame-rate", "240")];
        var clicked = AppRun.Execute(VirtualDisplay.Wrap(command), _temp.Path);

        Assert.True(clicked.ExitCode == 0, clicked.ToString());
        Assert.Contains("Interstitial Called", clicked.StandardOutput + clicked.StandardError);
        Assert.Contains("game 1: ", clicked.StandardOutput);
        Assert.DoesNotContain("game 2: ", clicked.StandardOutput);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance) =>
        Math.Abs(p.R - c.R * 255f) <= tolerance && Math.Abs(p.G - c.G * 255f) <= tolerance && Math.Abs(p.B - c.B * 255f) <= tolerance;

    private static string Px(float value) => ClickingRun.Pixel(value);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Stopped after (\d+) frames: the game quit\.")]
    private static partial Regex StoppedByQuit();
}
