/*
 * Drives the desktop share from the game-over card and checks what it leaves behind: clipboard
 * text, a PNG on disk, the dialog's lines and picture, and log entries. Most tests follow one
 * path: EndGame brings up the game-over card with a chosen score, ShareAndSave presses its share
 * button and waits for the picture to be written, and the assertions read the dialog. The game and
 * its pictures folder belong to the test instance, and the constructor points the share at that
 * folder before play starts. Further tests cover folders that are missing or refuse the file,
 * texture release, and shares started without the button.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Sharing;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Sharing;

/// <summary>The game-over card's share through the desktop share dialog: the clipboard, the score card's PNG and the dialog.</summary>
public sealed class ShareTests : IDisposable
{
    private readonly HeadlessGame _game = new(playAtLaunch: false);
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives each its own folder
    /// and the checks that count files see no other test's pictures.
    /// </summary>
    private readonly string _pictures = Path.Combine(Path.GetTempPath(), "chromamerge-pictures-" + Guid.NewGuid().ToString("N"));

    public ShareTests()
    {
        Directory.CreateDirectory(_pictures);
        Share.PicturesFolder = _pictures;
        StartFromMenu(_game);
    }

    public void Dispose()
    {
        // The game is disposed before its folder is deleted. The delete is recursive because one
        // test fills the folder with subfolders.
        _game.Dispose();
        Directory.Delete(_pictures, recursive: true);
    }

    private NativeShare Share => NativeShare.Of(_game.World);

    /// <summary>
    /// Throws while no share has opened a dialog, so a test that reads it too early fails with a
    /// clear message; tests that expect none read Share.Dialog instead.
    /// </summary>
    private ShareDialog Dialog => Share.Dialog ?? throw new InvalidOperationException("No share dialog.");

    /// <summary>
    /// The link in the game's data carries no scheme, so it is put in front here; the score is
    /// appended as plain digits.
    /// </summary>
    private string Expected(int score) => "https://" + _game.Data.Sharing.ShareRedirectLink + score;

    /// <summary>
    /// The score is set before the game ends, so that the card and link made afterwards carry it.
    /// The method returns once the preview image is enabled, which is when the tests go on to
    /// share.
    /// </summary>
    private void EndGame(int score)
    {
        Score.score = score;
        EndGameAndDecline(_game);
        _game.Step();
        Assert.True(_game.Host.RunUntil(() => Gui.gameOverGUI!.screenshotPreviewImage!.Enabled, 20));
    }

    /// <summary>The score card the share hands over, as its pixels.</summary>
    private static Color32[] CardPixels()
    {
        var card = ScreenshotShareManager.instance!.NewScoreCard();
        try
        {
            // The pixels are cloned before the finally block releases the card, so the caller's
            // array does not depend on a released texture.
            return (Color32[])card.Pixels!.Clone();
        }
        finally
        {
            card.Release();
        }
    }

    /// <summary>Shares from the card and lets the picture's save finish.</summary>
    private async Task<ShareDialog> ShareAndSave()
    {
        // The button's handler must run first, since it creates the save awaited on the next line.
        // The step after that lets the dialog show the outcome, which is why the picture line can
        // be read on return.
        Gui.gameOverGUI!.OnShareButtonClick();
        await Dialog.Save!.Completion;
        _game.Step();
        return Dialog;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(123456)]
    public async Task Share_puts_exactly_the_score_link_on_the_clipboard_and_saves_the_score_card_as_a_PNG_in_the_pictures_folder(int score)
    {
        EndGame(score);
        var card = CardPixels();

        var dialog = await ShareAndSave();

        Assert.Equal(Expected(score), Clipboard.Of(_game.World).GetText());
        // Expected is built from the same data as the link itself, so the fixed ending is checked
        // on its own too.
        Assert.EndsWith("/redirect?score=" + score, dialog.SharedText);
        Assert.True(dialog.Object.ActiveSelf);
        // The dialog breaks long text into lines; with the breaks removed it must equal the link
        // exactly.
        Assert.Equal(Expected(score), dialog.messageText!.Value.Replace("\n", "", StringComparison.Ordinal));
        var file = Assert.Single(Directory.GetFiles(_pictures));
        Assert.Equal(dialog.Save!.Path, file);
        // The card composed before the share and the one the share composed must encode to the
        // same bytes, which ties the file to the score card rather than to just any valid PNG.
        Assert.Equal(PngEncoder.Encode(card, ScoreCard.Size, ScoreCard.Size), File.ReadAllBytes(file));
        Assert.Contains(Path.GetFileName(file), dialog.pictureLine!.Value.Replace("\n", "", StringComparison.Ordinal));
        // The dialog shows the card it saved, from a copy of its own (the card handed over is released at once).
        var shown = Assert.IsType<Texture>(dialog.picture!.Texture);
        Assert.Equal((ScoreCard.Size, ScoreCard.Size), (shown.Width, shown.Height));
        Assert.Equal(card, shown.Pixels);
        Assert.Contains(_game.Host.Log.Entries, e => e.Message == $"Share: picture saved to {file}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("missing")]
    public async Task Without_a_pictures_folder_the_card_goes_to_the_data_folder(string? pictures)
    {
        // The word "missing" is a marker, turned into a path under the test's folder that is never
        // created; null and the empty string are passed on as they are.
        Share.PicturesFolder = pictures is "missing" ? Path.Combine(_pictures, "not-there") : pictures;
        EndGame(40);

        var dialog = await ShareAndSave();

        Assert.Equal(_game.Host.Services.Data.Path, Path.GetDirectoryName(dialog.Save!.Path));
        Assert.True(File.Exists(dialog.Save.Path));
        Assert.Empty(Directory.GetFiles(_pictures));
    }

    [Fact]
    public async Task A_name_already_taken_is_never_overwritten_the_new_picture_takes_a_number()
    {
        EndGame(12);
        // The player's file has to exist before the share, under the very name the picture would
        // take first. The numbering then goes on with -2, not -1.
        var taken = Path.Combine(_pictures, Share.PictureBaseName() + ".png");
        File.WriteAllText(taken, "the player's own file");

        var dialog = await ShareAndSave();

        Assert.Equal("the player's own file", File.ReadAllText(taken));
        Assert.Equal(Path.Combine(_pictures, Share.PictureBaseName() + "-2.png"), dialog.Save!.Path);
        // The picture is written through a hidden temp file, and none may remain once the save is
        // over.
        Assert.Empty(Directory.GetFiles(_pictures, ".*.tmp"));
    }

    [Fact]
    public async Task A_picture_that_cannot_be_saved_is_reported_in_the_dialog_and_the_game_goes_on()
    {
        EndGame(5);
        // Every name the picture could take is held by a folder of the player's.
        var baseName = Share.PictureBaseName();
        Directory.CreateDirectory(Path.Combine(_pictures, baseName + ".png"));
        // Together with the unnumbered name this blocks 100 names, up to -100, so the save runs
        // out of names and has to give up.
        for (var i = 2; i <= 100; i++)
            Directory.CreateDirectory(Path.Combine(_pictures, $"{baseName}-{i}.png"));

        var dialog = await ShareAndSave();

        Assert.Null(dialog.Save!.Path);
        Assert.NotNull(dialog.Save.Error);
        Assert.StartsWith("The picture could not be saved: ", dialog.pictureLine!.Value);
        // The clipboard gets the link even though the picture failed.
        Assert.Equal(Expected(5), Clipboard.Of(_game.World).GetText());
        Assert.Contains(_game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Share: the picture was not saved", StringComparison.Ordinal));
        // GetFiles leaves directories out, so the 100 blocking folders do not count and an empty
        // result means no partial picture was left.
        Assert.Empty(Directory.GetFiles(_pictures));
        _game.Step(5);
    }

    // A folder the game may not write into (immutable here, as a read-only one is to a player): the dialog names the
    // folder, never the hidden temp file the failure met, in lines that fit the dialog.
    [SkippableFact]
    public async Task A_pictures_folder_that_cannot_be_written_is_named_in_lines_that_fit_the_dialog()
    {
        EndGame(5);
        // The folder is locked only after the game has ended, just before the share. Where the
        // flag cannot be set the test is skipped rather than failed.
        Skip.IfNot(Immutable(_pictures, true), "chattr +i is not available here.");
        try
        {
            var dialog = await ShareAndSave();

            Assert.Null(dialog.Save!.Path);
            Assert.Contains(_pictures, dialog.Save.Error);
            Assert.DoesNotContain(".tmp", dialog.Save.Error);
            var line = dialog.pictureLine!.Value;
            Assert.All(line.Split('\n'), l => Assert.InRange(l.Length, 0, ShareDialog.PathLineLength));
            Assert.Contains(Path.GetFileName(_pictures), line.Replace("\n", "", StringComparison.Ordinal));
        }
        finally
        {
            // The flag must come off even when an assertion throws, or Dispose could not delete
            // the folder.
            Immutable(_pictures, false);
        }
    }

    /// <summary>
    /// Sets or clears the immutable flag through the chattr tool and tells whether that worked. A
    /// tool that is not there raises Win32Exception and one that refuses exits with a non-zero
    /// code; both give false.
    /// </summary>
    private static bool Immutable(string path, bool on)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start("chattr", [on ? "+i" : "-i", path]);
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("DoneButton")]
    [InlineData("Overlay")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public async Task Done_a_click_outside_the_card_Escape_or_Enter_closes_the_dialog_alone_and_releases_its_picture(string where)
    {
        EndGame(3);
        // Counted after the game-over card is up and before the share, so the one extra texture
        // found below is the dialog's own copy, and the count must return to this value on
        // closing.
        var live = TextureRegistry.Of(_game.World).LiveCount;
        var dialog = await ShareAndSave();
        var copy = dialog.picture!.Texture!;
        Assert.Equal(live + 1, TextureRegistry.Of(_game.World).LiveCount);
        _game.Step(20);

        // The overlay's middle is covered by the card, so its click lands near the top edge of the screen.
        if (where == "Overlay")
            ClickAt(new System.Numerics.Vector2(_game.World.ScreenWidth / 2f, _game.World.ScreenHeight - 20f));
        else if (where is "Escape" or "Enter")
            _game.Host.PressKey(where == "Escape" ? Engine.Input.Key.Escape : Engine.Input.Key.Enter);
        else
            Click(_game, ButtonOn(dialog.Object, where));
        Assert.True(_game.Host.RunUntil(() => !dialog.Object.ActiveSelf, 30));

        Assert.True(copy.IsReleased);
        Assert.Equal(live, TextureRegistry.Of(_game.World).LiveCount);
        // The input must not reach through to what lies behind: the game-over card stays up and
        // the state stays at game over.
        Assert.True(Gui.gameOverGUI!.Object.ActiveSelf);
        Assert.Equal(Game.GameFlow.VeltraGameManager.GameState.gameover, _game.Manager.gameState);
    }

    [Fact]
    public async Task Sharing_again_while_the_dialog_is_open_replaces_what_it_shows_and_releases_the_old_picture()
    {
        EndGame(8);
        var dialog = await ShareAndSave();
        var first = dialog.picture!.Texture!;

        await ShareAndSave();

        // The same dialog object serves both shares, so its picture is now the second one; the
        // first must have been released when it was replaced, not at closing.
        Assert.True(first.IsReleased);
        Assert.False(dialog.picture.Texture!.IsReleased);
        // The second picture reuses the first one's pixels once its save is over; both files hold the card.
        var expected = PngEncoder.Encode(CardPixels(), ScoreCard.Size, ScoreCard.Size);
        var files = Directory.GetFiles(_pictures);
        // The second save found the first picture's name taken and took another, so neither file
        // was overwritten.
        Assert.Equal(2, files.Length);
        Assert.All(files, f => Assert.Equal(expected, File.ReadAllBytes(f)));
    }

    [Fact]
    public void Share_with_the_sticker_off_captures_the_screen_at_the_end_of_the_frame_it_started_in()
    {
        EndGame(9);
        var manager = ScreenshotShareManager.instance!;
        manager.useSticker = false;

        var routine = manager.StartRoutine(manager.share("a message"));

        // The routine has started but waits for the end of the frame, so nothing is shared yet;
        // the single step below must both capture the screen and finish the routine.
        Assert.Null(Share.Dialog);
        _game.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal("a message", Dialog.SharedText);
        var picture = Dialog.picture!.Texture!;
        Assert.Equal((_game.World.ScreenWidth, _game.World.ScreenHeight), (picture.Width, picture.Height));
        // A pixel near the corner shows the camera's background colour, so the picture holds a
        // drawn frame and not an empty buffer.
        Assert.Equal(Color32.FromColor(_game.Data.Camera.BackgroundColor), picture.GetPixel(3, 3));
    }

    [Fact]
    public async Task The_score_cards_share_makes_no_sticker_and_a_share_with_the_sticker_makes_it_from_this_boards_picture()
    {
        EndGame(11);
        var manager = ScreenshotShareManager.instance!;
        await ShareAndSave();
        // The button's share goes through the score card and leaves no sticker; calling share
        // directly, with the sticker left on, creates it below.
        Assert.Null(manager.shareStickerScreenshot);

        var routine = manager.StartRoutine(manager.share("a message"));
        Assert.True(_game.Host.RunUntil(() => !routine.IsRunning, 10));

        var sticker = manager.shareStickerScreenshot!;
        Assert.NotNull(sticker);
        // Same checks for the identical texture object: the sticker must use this board's
        // screenshot, not an earlier one or a copy.
        Assert.Same(manager.mainScreenshot, manager.shareSticker!.imagePlaceholder!.Sprite!.Texture);
        Assert.Equal("a message", Dialog.SharedText);
        Assert.Equal(sticker.Pixels, Dialog.picture!.Texture!.Pixels);
        // The save is allowed to end before Dispose deletes the folder it writes to.
        await Dialog.Save!.Completion;
        _game.Step();
    }

    [Fact]
    public void A_text_share_without_a_picture_shows_no_picture_and_saves_nothing()
    {
        // Text and address are joined by one space on the clipboard, while the subject goes to the
        // dialog's title. Without a picture no save is created at all, so there is nothing to
        // await.
        Share.Share("plain words", url: "https://example.com/x", subject: "Tell a friend");
        _game.Step();

        Assert.Equal("plain words https://example.com/x", Clipboard.Of(_game.World).GetText());
        Assert.Equal("Tell a friend", Dialog.titleText!.Value);
        Assert.False(Dialog.pictureFrame!.ActiveSelf);
        Assert.Null(Dialog.Save);
        Assert.Equal(string.Empty, Dialog.pictureLine!.Value);
    }

    [Theory]
    [InlineData("com.facebook.orca", "fb-messenger://")]
    [InlineData("", "")]
    public void The_desktop_has_no_phone_apps_installed(string package, string scheme) =>
        Assert.False(AppInstallChecker.AppInstalled(package, scheme));

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the pointer go down and then
    /// come up.
    /// </summary>
    private void ClickAt(System.Numerics.Vector2 at)
    {
        _game.Host.Press(at);
        _game.Step();
        _game.Host.Release(at);
        _game.Step();
    }
}
