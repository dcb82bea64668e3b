/*
 * Drives the accessibility switches in the settings window and checks three things together: the
 * label, the stored preference and what AccessSettings reports to the game. OnSettings opens the
 * window from the menu with a click, and the tests then find a switch by a name prefix plus its
 * option. One test flips by pointer, the other walks the focus with Tab and presses Enter, then
 * measures the panel's layout.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Access;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The aids' switches in settings, flipped with the pointer and with the keys, kept in the preference store.</summary>
public sealed class AccessSwitchTests
{
    private static SceneObject Settings => Menu.FindChild(ScreensBuilder.SettingsWindowName) ?? throw new InvalidOperationException("No settings.");

    private static string LabelOf(AccessOption option) =>
        ButtonOn(Settings, ScreensBuilder.AccessSwitchNamePrefix + option).Object.FindChild("Label")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The 30 frames after the click let the window finish opening before a test presses anything
    /// in it. The caller owns the returned game and must dispose it.
    /// </summary>
    private static HeadlessGame OnSettings()
    {
        var game = new HeadlessGame(playAtLaunch: false);
        game.Step();
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(30);
        return game;
    }

    [Theory]
    [InlineData(AccessOption.ColourSymbols, AccessSettings.ColourSymbolsKey, "Colour symbols")]
    [InlineData(AccessOption.LandingPreview, AccessSettings.LandingPreviewKey, "Landing preview")]
    [InlineData(AccessOption.ReduceMotion, AccessSettings.ReduceMotionKey, "Reduce motion")]
    public void Each_switch_starts_off_says_so_and_a_click_turns_it_on_in_its_own_key(AccessOption option, string key, string words)
    {
        using var game = OnSettings();
        var prefs = game.Host.Services.Preferences;
        // Nothing is stored yet, so the off label has to come from the missing key being read as
        // off.
        Assert.False(prefs.HasKey(key));
        Assert.Equal(words + AccessSwitch.OffSuffix, LabelOf(option));

        Click(game, Settings, ScreensBuilder.AccessSwitchNamePrefix + option);

        Assert.Equal(1, prefs.GetInt(key));
        Assert.Equal(words + AccessSwitch.OnSuffix, LabelOf(option));
        // Guards against two options sharing a key: after one click the other options must still
        // be off.
        Assert.All(AccessSettings.All.Where(o => o != option), o => Assert.False(AccessSettings.IsOn(game.World, o)));
        Click(game, Settings, ScreensBuilder.AccessSwitchNamePrefix + option);
        Assert.Equal(0, prefs.GetInt(key));
    }

    [Fact]
    public void The_switches_are_reached_with_tab_and_flipped_with_enter_and_the_panel_keeps_its_other_buttons_inside_it()
    {
        using var game = OnSettings();
        var keys = game.World.FindComponent<MenuKeys>()!;
        var target = ButtonOn(Settings, ScreensBuilder.AccessSwitchNamePrefix + AccessOption.ReduceMotion);
        // Stops as soon as the switch has the focus, or after 20 tabs. If it was not reached,
        // Enter goes elsewhere and the ReduceMotion check fails.
        for (var i = 0; i < 20 && !ReferenceEquals(keys.Focused, target); i++)
        {
            game.Host.PressKey(Key.Tab);
            game.Step();
        }

        game.Host.PressKey(Key.Enter);
        game.Step();

        Assert.True(AccessSettings.IsOn(game.World, AccessOption.ReduceMotion));
        Assert.True(Settings.ActiveInHierarchy);
        var panel = Settings.FindChild("Panel")!.GetComponent<RectTransform>()!;
        var half = panel.SizeDelta / 2f;
        foreach (var child in panel.Object.Transform.Children)
        {
            if (child.Object.GetComponent<Button>() is null || child.Object.GetComponent<RectTransform>() is not { } r)
                continue;
            // Offset from the panel's centre plus half the button's height must fit in half the
            // panel. In a panel 600 high, a button 80 high at y -250 reaches 290, within 300.
            Assert.InRange(MathF.Abs(r.AnchoredPosition.Y) + r.SizeDelta.Y / 2f, 0f, half.Y);
        }
    }
}
