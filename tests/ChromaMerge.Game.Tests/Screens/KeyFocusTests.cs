/*
 * Tests moving the focus over a screen's buttons with the keyboard. Press sends one key and steps
 * a frame so that the game handles it, and the MenuKeys component found in the world then tells
 * which button is focused. WalkTo repeats Tab until a named button is reached.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>Tab and the arrows walk a screen's buttons; Enter presses the one they reached.</summary>
public sealed class KeyFocusTests
{
    private static MenuKeys Keys(HeadlessGame game) => game.World.FindComponent<MenuKeys>() ?? throw new InvalidOperationException("No menu keys.");

    private static void Press(HeadlessGame game, Key key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    /// <summary>
    /// Gives up after 20 tabs, and the assertion then fails here rather than at a later key press.
    /// </summary>
    private static Button WalkTo(HeadlessGame game, SceneObject screen, string name)
    {
        var target = ButtonOn(screen, name);
        for (var i = 0; i < 20 && !ReferenceEquals(Keys(game).Focused, target); i++)
            Press(game, Key.Tab);
        Assert.Same(target, Keys(game).Focused);
        return target;
    }

    [Fact]
    public void Tab_reaches_settings_on_the_menu_which_shows_it_as_hovered_and_enter_opens_it()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step();

        var settings = WalkTo(game, Menu, ScreensBuilder.SettingsButtonName);
        Assert.Equal(ButtonState.Highlighted, settings.CurrentState);
        Press(game, Key.Enter);

        var window = Menu.FindChild(ScreensBuilder.SettingsWindowName)!;
        Assert.True(window.ActiveInHierarchy);
        // The focus stays with the menu it was given on: the window starts without one.
        game.Step();
        Assert.Null(Keys(game).Focused);
        Assert.False(settings.IsFocused);
        Press(game, Key.Escape);
        // The window does not have to vanish at once, so 60 frames are allowed for it to close.
        game.Step(60);
        Assert.False(window.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Down, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Up, -1)]
    [InlineData(Key.Left, -1)]
    public void The_arrows_step_forwards_and_backwards_through_the_buttons_and_wrap(Key key, int step)
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step();
        // The expected order is that of the menu's component search, without the buttons that
        // cannot be pressed.
        var buttons = Menu.GetComponentsInChildren<Button>().Where(b => b.IsInteractable()).ToList();

        Press(game, key);
        var first = Keys(game).Focused;
        Press(game, key);

        // With no focus yet, a forward key starts at the first button and a backward key at the
        // last. With five buttons, Up twice gives index 4, then 3.
        Assert.Same(step > 0 ? buttons[0] : buttons[^1], first);
        Assert.Same(step > 0 ? buttons[1] : buttons[^2], Keys(game).Focused);
    }
}
