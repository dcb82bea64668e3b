/*
 * Runs whole headless games to check how notices reach the player: what the banner shows, for how
 * long and in what order. A test either posts to the host's Notices service or prepares a data
 * folder that makes the launch itself raise a notice, then steps frames and reads the card and its
 * texts. The helpers go through the static NoticeBanner.instance, so a game has to be built before
 * they are used.
 */
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.GameFlow.Saving;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Screens;

public sealed class NoticeBannerTests
{
    private static NoticeBanner Banner => NoticeBanner.instance ?? throw new InvalidOperationException("No notice banner.");

    private static bool Showing => Banner.card!.ActiveSelf;

    [Fact]
    public void A_posted_notice_shows_until_clicked_then_the_next_one_shows_and_goes_by_itself()
    {
        using var game = new HeadlessGame();
        game.Host.Services.Notices.Post("a", "First", "one");
        game.Host.Services.Notices.Post("b", "Second", "two");
        // Reuses the id "a", so this post is dropped: "Second" is the only notice left to follow
        // the first.
        game.Host.Services.Notices.Post("a", "First again", "posted once per run");
        game.Step(30);
        Assert.True(Showing);
        Assert.Equal("First", Banner.titleText!.Value);

        ScreensKit.Click(game, Banner.card!.FindChild("Face")!.GetComponent<Button>()!);
        Assert.True(game.Host.RunUntil(() => Banner.titleText!.Value == "Second", 60), "the click did not close the first notice");

        // The wait is bounded by the hold plus three fade lengths, turned into frames at 60 a
        // second; no click helps this notice away.
        var frames = (int)((NoticeBanner.HoldSeconds + 3 * NoticeBanner.FadeSeconds) * 60f);
        Assert.True(game.Host.RunUntil(() => !Showing, frames), "the second notice never went by itself");
        // Another second of frames gives a wrongly queued repeat of "a" the time to open.
        game.Step(60);
        Assert.False(Showing);
        Assert.Equal(0, game.Host.Services.Notices.Count);
    }

    [Fact]
    public void A_press_on_the_notice_never_reaches_the_board()
    {
        using var game = new HeadlessGame();
        game.Step(10);
        game.Host.Services.Notices.Post("a", "Title", "message");
        game.Step(30);
        var handler = ChromaMerge.Game.Pieces.InputHandler.instance!;
        ScreensKit.Click(game, Banner.card!.FindChild("Face")!.GetComponent<Button>()!);
        Assert.False(handler.isDragging);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_in_the_window_and_play_goes_on()
    {
        using var temp = new TempFolder();
        // The game and then the lock end with this block, before the folder is listed, so a file
        // written at shutdown would be found too.
        using (new LockedFolder(temp.Path))
        {
            using var game = FolderGame.Launched(temp.Path);
            Assert.True(game.Host.Log.Contains("cannot be written"));
            Assert.True(Showing);
            Assert.Equal(DataFolderCheck.NoticeTitle, Banner.titleText!.Value);
            // Line breaks can fall inside the path, so they are removed before the search. The
            // slice needs a path of at least 20 characters.
            Assert.Contains(temp.Path[..20], Banner.messageText!.Value.Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Equal(VeltraGameManager.GameState.game, VeltraGameManager.instance!.gameState);
        }

        Assert.Empty(Directory.GetFiles(temp.Path));
    }

    // The store a player's best of 500 lives in, cut short by a crash of another program: the menu still shows
    // 500, and the window says the file was damaged and where its bytes were kept.
    [Fact]
    public void A_damaged_preference_store_keeps_the_best_on_the_menu_and_says_so()
    {
        using var temp = new TempFolder();
        var prefs = Path.Combine(temp.Path, Engine.Storage.PreferenceStore.FileName);
        using (var first = FolderGame.Launched(temp.Path))
            first.Preferences.SetInt(ScoreHandler.HighScoreKey, 500);
        var good = File.ReadAllText(prefs);
        // Trailing blanks go first, so that the character cut off is part of the data; losing only
        // whitespace would damage nothing.
        File.WriteAllText(prefs, good.TrimEnd()[..^1]);

        using var game = new FolderGame(temp.Path);
        game.Host.Step(30);

        Assert.Equal("500", ScreensKit.Menu.FindChild("BestText")!.GetComponent<Text>()!.Value);
        Assert.True(Showing);
        Assert.Equal("Saved settings were damaged", Banner.titleText!.Value);
        Assert.Contains("prefs.refused.json", Banner.messageText!.Value, StringComparison.Ordinal);
    }
}
