/*
 * Opens the settings window from the menu in a headless game and checks that its version line
 * shows the running version, lies within the panel and stays below the buttons.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The settings panel names the game's version, where it takes nothing's place.</summary>
public sealed class VersionLineTests
{
    private static SceneObject Settings => Menu.FindChild(ScreensBuilder.SettingsWindowName) ?? throw new InvalidOperationException("No settings.");

    [Fact]
    public void Settings_show_the_running_version_inside_the_panel_below_every_button()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step();
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        // The window gets 30 frames after the click before anything is read, so the rectangles
        // below are not those of the opening frame.
        game.Step(30);

        var line = Settings.FindChild(ScreensBuilder.VersionLineName)?.GetComponent<Text>();
        Assert.NotNull(line);
        Assert.True(line.Object.ActiveInHierarchy);
        Assert.Equal("Version " + EngineServices.TestVersion, line.Value);

        var rect = line.Object.GetComponent<RectTransform>()!.ScreenRect;
        var panel = Settings.FindChild("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.X >= panel.X && rect.XMax <= panel.XMax && rect.Y >= panel.Y && rect.YMax <= panel.YMax, $"{rect} is not inside the panel {panel}");
        var buttons = new List<Button>();
        Settings.GetComponentsInChildren(buttons);
        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var b = button.Object.GetComponent<RectTransform>()!.ScreenRect;
            // Y grows upwards, so the line's top edge may touch a button's bottom edge but not
            // pass it.
            Assert.True(rect.YMax <= b.Y, $"the version line {rect} reaches into {button.Object.Name} {b}");
        }
    }
}
