/*
 * Tests the game over screen and the life of the pictures it shows, in a headless game started
 * from the menu. Ending a match opens the screen, ScreenshotShareManager makes the board picture
 * over later frames, and the preview turns on once it is ready, which is what the tests wait for.
 * The share sticker is a second picture, made only on request. Counts of live textures show that a
 * new opening or a scene reload releases the old pictures.
 */
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Sharing;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class GameOverScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so no test sees the pictures or
    /// score of another.
    /// </summary>
    private readonly HeadlessGame _game = new(playAtLaunch: false);

    public GameOverScreenTests() => StartFromMenu(_game);

    public void Dispose() => _game.Dispose();

    private static RawImage Preview => Gui.gameOverGUI!.screenshotPreviewImage!;

    private static ScreenshotShareManager Shots => ScreenshotShareManager.instance!;

    /// <summary>
    /// Compared only with an earlier reading, because the count may include textures other than the
    /// pictures.
    /// </summary>
    private int LiveTextures => TextureRegistry.Of(_game.World).LiveCount;

    /// <summary>
    /// The single step lets the screen open but not finish its picture, so a test that needs the
    /// picture must still wait for the preview.
    /// </summary>
    private void EndGame()
    {
        EndGameAndDecline(_game);
        _game.Step();
    }

    [Fact]
    public void The_preview_is_hidden_while_the_board_picture_is_made_then_shows_it_untinted()
    {
        // A translucent red tint is set beforehand so that the later check for white proves the
        // screen resets it.
        Preview.Color = new Color(1f, 0f, 0f, 0.2f);
        EndGame();
        Assert.False(Preview.Enabled);

        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));

        Assert.Same(Shots.mainScreenshot, Preview.Texture);
        Assert.Equal(Color.White, Preview.Color);
        var picture = Shots.mainScreenshot!;
        Assert.Equal((ScreenshotRig.BoardPictureSize, ScreenshotRig.BoardPictureSize), (picture.Width, picture.Height));
        // Headless targets hold the camera's background: the board camera looks with the main camera's colour.
        Assert.Equal(Color32.FromColor(_game.Data.Camera.BackgroundColor), picture.GetPixel(10, 10));
        Assert.False(Shots.screenshotCamera!.Object.ActiveSelf);
        Assert.False(Shots.shareSticker!.Object.ActiveSelf);
        // The Share button sends the score card: the sticker is made only when a share asks for it.
        Assert.Null(Shots.shareStickerScreenshot);
        MakeSticker();
        Assert.NotNull(Shots.shareStickerScreenshot);
        Assert.False(Shots.shareSticker!.Object.ActiveSelf);
    }

    /// <summary>
    /// Runs the sticker routine on the manager and steps the game until it ends, because the
    /// picture takes frames to make.
    /// </summary>
    private void MakeSticker()
    {
        var routine = Shots.StartRoutine(Shots.InitializeShareStickerScreenshot());
        Assert.True(_game.Host.RunUntil(() => !routine.IsRunning, 10));
    }

    [Fact]
    public void Each_opening_takes_a_new_picture_and_releases_the_one_it_replaces()
    {
        EndGame();
        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));
        var first = Shots.mainScreenshot!;
        // Read with the board picture alive but before the sticker exists. Reopening swaps one
        // board picture for another and drops the sticker, so the count must return to this
        // number.
        var live = LiveTextures;
        MakeSticker();
        var firstSticker = Shots.shareStickerScreenshot!;

        GUIManager.HideGameOverGUI();
        GUIManager.ShowGameOverGUI();
        // The preview was already on, so reopening must turn it off at once. Otherwise this wait
        // would end on the old picture.
        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));

        Assert.NotSame(first, Shots.mainScreenshot);
        Assert.True(first.IsReleased);
        Assert.True(firstSticker.IsReleased);
        Assert.Equal(live, LiveTextures);
        Assert.Same(Shots.mainScreenshot, Preview.Texture);
    }

    [Fact]
    public void A_later_opening_reads_the_new_board_into_the_pixels_of_the_pictures_it_replaces()
    {
        EndGame();
        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));
        // Keeps a reference to the array, not a copy, so the checks below can see whether the next
        // picture is read into the same memory.
        var boardPixels = Shots.mainScreenshot!.Pixels!;
        MakeSticker();
        var stickerPixels = Shots.shareStickerScreenshot!.Pixels!;

        // Headless targets hold the camera's background, so a new colour stands for a changed board.
        var changed = new Color(0.9f, 0.1f, 0.3f);
        Shots.screenshotCamera!.BackgroundColor = changed;
        GUIManager.HideGameOverGUI();
        GUIManager.ShowGameOverGUI();
        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));

        Assert.Same(boardPixels, Shots.mainScreenshot!.Pixels);
        Assert.Null(Shots.shareStickerScreenshot);
        MakeSticker();
        Assert.Same(stickerPixels, Shots.shareStickerScreenshot!.Pixels);
        // Goes through the old reference, so it shows that the reused array now holds the new
        // colour in every pixel.
        Assert.All(boardPixels, p => Assert.Equal(Color32.FromColor(changed), p));
        Assert.Same(Shots.mainScreenshot, Shots.shareSticker!.imagePlaceholder!.Sprite!.Texture);
    }

    [Fact]
    public void A_reload_releases_the_pictures_and_the_capture_targets_of_the_old_scene()
    {
        // Reloads before counting, so the baseline and the final count are both taken on a freshly
        // reloaded scene.
        _game.World.Scenes.Reload();
        _game.Step(2);
        var baseline = LiveTextures;
        StartFromMenu(_game);
        EndGame();
        Assert.True(_game.Host.RunUntil(() => Preview.Enabled, 10));
        // Exactly one more texture, the board picture: a capture target left alive would make it
        // two. The sticker then adds one in the same way.
        Assert.Equal(baseline + 1, LiveTextures);
        MakeSticker();
        Assert.Equal(baseline + 2, LiveTextures);

        Click(_game, ScreensKit.GameOver, ScreensBuilder.PlayButtonName);
        _game.Step();

        Assert.Equal(baseline, LiveTextures);
    }

    [Fact]
    public void The_game_over_screen_shows_the_final_score_and_the_best()
    {
        // The same 37 is expected as the best below, since it beats whatever record the fresh game
        // holds.
        Score.score = 37;
        EndGame();
        _game.Step(2);

        var card = ScreensKit.GameOver.FindChild("Card")!;
        Assert.Equal("37", card.FindChild("FinalScoreText")!.GetComponent<Text>()!.Value);
        Assert.Equal("37", card.FindChild("BestText")!.GetComponent<Text>()!.Value);
        Assert.False(Hud.ActiveSelf);
    }
}
