/*
 * Checks when the how-to-play popup opens and what it shows. One test plays a first match from the
 * menu and then starts a second; the others change the board's merge size in a copy of the shipped
 * data, call ShowPopupTutorial and look at which contents are active. The popup is reached through
 * the in-game screen's static instance, so a HeadlessGame must be running before Popup is read.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Screens;
using ChromaMerge.Game.Tutorial;

namespace ChromaMerge.Game.Tests.Tutorial;

public sealed class TutorialPopupTests
{
    private static TutorialPopup Popup => InGameGUI.instance?.tutorialPopup ?? throw new InvalidOperationException("No tutorial popup.");

    [Fact]
    public void The_first_match_on_a_device_opens_the_popup_over_the_hud_and_later_matches_do_not()
    {
        using var game = new HeadlessGame(firstPlay: true, playAtLaunch: false);
        game.Step(2);
        Assert.False(TutorialKit.Manager.HasTutorialEverBeenShown);

        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);

        Assert.True(ScreensKit.Hud.ActiveSelf);
        Assert.True(Popup.Object.ActiveInHierarchy);
        Assert.True(Popup.Transform.IsChildOf(ScreensKit.Hud.Transform));
        Assert.Equal(8 * 8, game.Grid.gridPieces.Count);
        // Kept in the device's preferences as soon as the popup opens, not when it is closed;
        // later matches go by it.
        Assert.Equal(1, game.Host.Services.Preferences.GetInt(TutorialManager.HasTutorialEverBeenShownKey));
        // While it is open, a press on an offered shape does not pick it up.
        game.Step(60);
        game.Host.PressAt(PieceKit.Spawner.tetrimoSpawnPoints[0].Transform.Position);
        game.Step();
        Assert.False(TutorialKit.Input.isDragging);
        game.Host.ReleaseAt(PieceKit.Spawner.tetrimoSpawnPoints[0].Transform.Position);
        game.Step();

        ScreensKit.Click(game, Popup.Object, ScreensBuilder.TutorialCloseButtonName);
        Assert.False(Popup.Object.ActiveSelf);

        // Cleared so that StartGame begins a new match and does not resume the first: the popup
        // has to stay shut on a real second match.
        game.Manager.HasToResumeGameState = false;
        game.Manager.StartGame();
        game.Step();
        Assert.False(Popup.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_popup_shows_exactly_the_content_for_the_boards_merge_size(int mergeSize)
    {
        var data = HeadlessGame.ShippedData with
        {
            Board = HeadlessGame.ShippedData.Board with { MinInterlockedPiecesToTriggerMerge = mergeSize },
        };
        using var game = new HeadlessGame(data);
        game.Step(2);
        // A content left showing (say, from another board) must not stay.
        foreach (var content in Popup.contents.Values)
            content.SetActive(true);

        TutorialKit.Manager.ShowPopupTutorial();

        Assert.True(Popup.Object.ActiveSelf);
        // Contents are keyed by merge size. With all of them switched on just before, a board of 4
        // must leave the list of active keys at exactly [4], so the popup has to hide the others
        // itself.
        Assert.Equal([mergeSize], Popup.contents.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        Assert.Equal(ScreensBuilder.TutorialContentPrefix + mergeSize, Popup.contents[mergeSize].Name);
    }

    [Fact]
    public void A_board_merge_size_without_content_opens_the_popup_empty_and_says_so()
    {
        // No content exists for 6. The popup must still open, hide what it has, and log its line
        // with the 6 at the end.
        var data = HeadlessGame.ShippedData with { Board = HeadlessGame.ShippedData.Board with { MinInterlockedPiecesToTriggerMerge = 6 } };
        using var game = new HeadlessGame(data);
        game.Step(2);

        TutorialKit.Manager.ShowPopupTutorial();

        Assert.True(Popup.Object.ActiveSelf);
        Assert.DoesNotContain(Popup.contents.Values, c => c.ActiveSelf);
        Assert.Contains(game.Host.Log.Entries, e => e.Message == TutorialPopup.NoContentLine + 6);
    }
}
