/*
 * Walks the buttons of the menu, settings and pause screens with the keys and checks which one has
 * the focus, how it is marked and what Enter then does. Key presses go through the host, one step
 * each, and the result is read from the MenuKeys component found in the world. The ring test also
 * measures the ring on the screen and computes its contrast against the panel colours. The arrow
 * test compares the focus with the menu's own list of usable buttons.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Rendering;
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
    /// Tabs until the named button has the focus and returns it. It gives up after 20 presses, so
    /// an unreachable button fails the assert rather than hanging the test.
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
        game.Step(60);
        Assert.False(window.ActiveInHierarchy);
    }

    /// <summary>
    /// Relative luminance, from 0 for black to 1 for white: the channels are made linear first,
    /// then weighted with factors that add up to 1. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// Gives 1 for equal colours and 21 for black on white, (1 + 0.05) / (0 + 0.05). The lighter
    /// colour goes on top, so the order of the arguments doesn't matter.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("settings")]
    [InlineData("pause")]
    public void The_button_the_keys_reach_is_ringed_plainly_against_its_panel_and_only_it(string screen)
    {
        // The pause screen needs a match to pause, so only that case launches straight into play;
        // the other two stay on the menu.
        using var game = new HeadlessGame(playAtLaunch: screen == "pause");
        game.Step(screen == "pause" ? 60 : 1);
        var root = screen switch
        {
            "menu" => Menu,
            "settings" => Menu.FindChild(ScreensBuilder.SettingsWindowName)!,
            _ => Gui.pauseGUI!.Object,
        };
        if (screen == "settings")
        {
            Click(game, Menu, ScreensBuilder.SettingsButtonName);
            game.Step(20);
        }
        else if (screen == "pause")
        {
            Press(game, Key.Escape);
            game.Step(20);
        }

        // Two presses, so that a ring left behind on the button reached first would show up in the
        // check below.
        Press(game, Key.Tab);
        Press(game, Key.Tab);
        var focused = Keys(game).Focused!;
        Assert.NotNull(focused);
        // The rings are looked up once and checked again after the last Tab, so they have to
        // remain the same objects. A button without a ring gives null, which counts as not ringed.
        var rings = root.GetComponentsInChildren<Button>().Select(b => (b, ring: b.Object.FindChild(KeyFocus.RingName))).ToList();
        Assert.All(rings, r => Assert.Equal(ReferenceEquals(r.b, focused), r.ring is { ActiveInHierarchy: true }));
        var ring = focused.Object.FindChild(KeyFocus.RingName)!;
        var sides = ring.GetComponentsInChildren<Image>();
        Assert.Equal(4, sides.Count);
        Assert.All(sides, side => Assert.True(side.IsActiveAndEnabled && side.Color.A > 0.9f));
        // Round what the player sees of the button: a pill's body sits above its shadow, inside its rectangle.
        var ringRect = ring.GetComponent<RectTransform>()!.ScreenRect;
        var buttonRect = focused.Object.GetComponent<RectTransform>()!.ScreenRect;
        // Only the shared button sprite has a body smaller than its rectangle. For other graphics
        // the inset is zero and the whole rectangle counts as the visible face.
        var inset = focused.TargetGraphic is Image { Sprite: var art } face && ReferenceEquals(art, UiSprites.Button)
            ? UiKit.ButtonBodyInset(focused.Object.GetComponent<RectTransform>()!.SizeDelta, face.PixelsPerUnitMultiplier)
            : default;
        // Turns the inset from the button's own units into screen units: a button 200 wide and
        // drawn 100 wide gives 0.5, so an inset of 8 becomes 4.
        var scale = buttonRect.Width / focused.Object.GetComponent<RectTransform>()!.SizeDelta.X;
        // In the order left, right, bottom, top. A positive gap means that the ring's edge lies
        // outside the visible face on that side.
        var gaps = new[]
        {
            buttonRect.X + inset.Left * scale - ringRect.X, ringRect.XMax - (buttonRect.XMax - inset.Right * scale),
            buttonRect.Y + inset.Bottom * scale - ringRect.Y, ringRect.YMax - (buttonRect.YMax - inset.Top * scale),
        };
        Assert.True(gaps.All(g => g > 0f), "the ring lies round the button");
        Assert.Equal(gaps[2], gaps[3], 0.01f);
        Assert.Equal(gaps[0], gaps[2], 0.01f);
        // Against every panel and backdrop a focused button can stand on.
        foreach (var panel in new[] { UiPalette.Card, UiPalette.PopupCard, UiPalette.CardInset, UiPalette.MenuBackdrop, UiPalette.Secondary })
            Assert.All(sides, side => Assert.True(Contrast(side.Color, panel) >= 3.0, $"contrast {Contrast(side.Color, panel):F2} against {panel}"));

        // The ring goes with the focus.
        Press(game, Key.Tab);
        Assert.NotSame(focused, Keys(game).Focused);
        Assert.All(rings, r => Assert.Equal(ReferenceEquals(r.b, Keys(game).Focused), r.ring is { ActiveInHierarchy: true }));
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
        // Buttons that can't be pressed are left out because the keys pass over them. The order is
        // that of the hierarchy, which the arrows are expected to follow.
        var buttons = Menu.GetComponentsInChildren<Button>().Where(b => b.IsInteractable()).ToList();

        Press(game, key);
        var first = Keys(game).Focused;
        Press(game, key);

        // With no focus yet, a forward key starts at the first button and a backward key at the
        // last. The second press then goes one further: index 1, or the last but one.
        Assert.Same(step > 0 ? buttons[0] : buttons[^1], first);
        Assert.Same(step > 0 ? buttons[1] : buttons[^2], Keys(game).Focused);
    }
}
