/*
 * Drives the help pages of a headless game with the keyboard and checks where the focus lands once
 * a page button has no page left to turn. Both tests launch to the menu, open the help with a
 * click, tab until the wanted button holds the focus and then press Enter once for each page turn.
 * A key press is always followed by one step, so page index, focus and ring are read only after a
 * frame has handled the key.
 */
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The how-to-play pages turned with the keys: the focus never falls off a page turner that has run out of pages.</summary>
public sealed class HelpKeysTests
{
    private static MenuKeys Keys(HeadlessGame game) => game.World.FindComponent<MenuKeys>() ?? throw new InvalidOperationException("No menu keys.");

    private static void Press(HeadlessGame game, Key key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    /// <summary>
    /// False both for a button without a ring child and for one whose ring is switched off, so a
    /// button that never had the focus needs no special case.
    /// </summary>
    private static bool Ringed(Button button) => button.Object.FindChild(KeyFocus.RingName) is { ActiveSelf: true };

    [Theory]
    [InlineData(ScreensBuilder.NextPageButtonName, ScreensBuilder.CloseButtonName)]
    [InlineData(ScreensBuilder.PreviousPageButtonName, ScreensBuilder.NextPageButtonName)]
    public void Enter_on_a_page_turner_up_to_the_last_page_it_turns_hands_the_focus_to_the_next_button(string turner, string next)
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        Click(game, Menu, ScreensBuilder.HelpButtonName);
        game.Step(5);
        var help = Gui.tutorialGUI!;
        Assert.True(help.Object.ActiveInHierarchy);
        if (turner == ScreensBuilder.PreviousPageButtonName)
        {
            // On page 0 there is nothing to turn back to, so the case of the previous-page button
            // starts from the last page.
            help.ShowPage(help.pages.Length - 1);
            game.Step();
        }

        var button = ButtonOn(help.Object, turner);
        // The cap of 20 makes a button that the keys can't reach fail the assert below instead of
        // looping forever.
        for (var i = 0; i < 20 && !ReferenceEquals(Keys(game).Focused, button); i++)
            Press(game, Key.Tab);
        Assert.Same(button, Keys(game).Focused);

        // From one end to the other takes one turn fewer than there are pages: with 4 pages, three
        // presses lead from index 0 to 3, or from 3 back to 0.
        for (var i = 0; i < help.pages.Length - 1; i++)
            Press(game, Key.Enter);
        game.Step();

        Assert.Equal(turner == ScreensBuilder.NextPageButtonName ? help.pages.Length - 1 : 0, help.pageIndex);
        Assert.False(button.IsInteractable());
        var focused = Keys(game).Focused;
        Assert.NotNull(focused);
        Assert.Same(ButtonOn(help.Object, next), focused);
        Assert.True(focused.IsFocused);
        Assert.True(Ringed(focused));
        Assert.False(Ringed(button));
        Assert.False(button.IsFocused);
    }

    [Fact]
    public void Enter_on_the_last_page_after_the_focus_moved_on_presses_the_button_it_moved_to()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        Click(game, Menu, ScreensBuilder.HelpButtonName);
        game.Step(5);
        var help = Gui.tutorialGUI!;
        var next = ButtonOn(help.Object, ScreensBuilder.NextPageButtonName);
        for (var i = 0; i < 20 && !ReferenceEquals(Keys(game).Focused, next); i++)
            Press(game, Key.Tab);
        for (var i = 0; i < help.pages.Length - 1; i++)
            Press(game, Key.Enter);
        game.Step();

        // The next-page button is used up by now, so this Enter must go to the button that took
        // over the focus, here the close button, and shut the help.
        Press(game, Key.Enter);
        game.Step(30);

        Assert.False(help.Object.ActiveInHierarchy);
        Assert.True(Menu.ActiveInHierarchy);
    }
}
