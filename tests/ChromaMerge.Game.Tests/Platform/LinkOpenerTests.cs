/*
 * Checks what a player sees when a settings link cannot be opened: a message box with the address
 * and a button that copies it. The test starts a headless game with a chosen opener program, opens
 * the settings, clicks a link and waits for the box. TextOf and Action then read the text and find
 * the button in whatever dialog PopupHost is showing, so both need a dialog to be up and throw
 * without one.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Platform;

/// <summary>The settings' links on a machine where no program opens them.</summary>
public sealed class LinkOpenerTests
{
    private static PopupHost Host => PopupHost.instance ?? throw new InvalidOperationException("No popup host.");

    private static string TextOf(string name) =>
        Host.ShownDialog?.FindChild(PopupHost.PanelName)?.FindChild(name)?.GetComponent<Text>()?.Value
        ?? throw new InvalidOperationException($"No text '{name}'.");

    /// <summary>
    /// Finds a button by its visible label, since its object name holds only a position: the prefix
    /// followed by 0, 1 and so on. The loop has no end of its own, so it relies on the label being
    /// present or on ButtonOn failing after the last button.
    /// </summary>
    private static Button Action(string label)
    {
        var dialog = Host.ShownDialog ?? throw new InvalidOperationException("No dialog shown.");
        for (var i = 0; ; i++)
        {
            var button = ScreensKit.ButtonOn(dialog, PopupHost.ActionNamePrefix + i);
            if (button.Object.FindChild("Label")?.GetComponent<Text>()?.Value == label)
                return button;
        }
    }

    /// <param name="opener">None on the machine, or one that gives up (no browser, no mail program) a moment after it starts.</param>
    [Theory]
    [InlineData(ScreensBuilder.ContactButtonName, "support@chromamerge.example", "chromamerge-no-such-opener")]
    [InlineData(ScreensBuilder.CommunityButtonName, "https://chromamerge.example/community", "chromamerge-no-such-opener")]
    [InlineData(ScreensBuilder.WebsiteButtonName, "https://chromamerge.example/", "chromamerge-no-such-opener")]
    [InlineData(ScreensBuilder.WebsiteButtonName, "https://chromamerge.example/", "false")]
    [InlineData(ScreensBuilder.ContactButtonName, "support@chromamerge.example", "false")]
    public void A_link_no_program_can_open_shows_its_address_and_copy_puts_it_on_the_clipboard(string link, string address, string opener)
    {
        using var game = new HeadlessGame(playAtLaunch: false, urls: log => new DesktopUrlOpener(log, opener));
        game.Step(2);
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);

        ScreensKit.Click(game, ScreensKit.Menu, link);

        // Waits for the box instead of stepping a fixed number of frames, because an opener that
        // starts and then gives up reports its failure later than one that cannot start.
        Assert.True(ConsentAnalytics.ConsentKit.StepUntil(game, () => Host.ShownDialog is not null), "no message box came");
        Assert.Equal(LinkOpener.Title, TextOf(PopupHost.TitleName));
        // A long address may be broken over lines; what Copy gives is whole.
        Assert.EndsWith(address, TextOf(PopupHost.MessageName).Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        ScreensKit.Click(game, Action(LinkOpener.CopyAction));
        game.Step();

        Assert.Equal(address, Clipboard.Of(game.World).GetText());
        // Copying also closes the box, and the settings window beneath it must still be open.
        Assert.Null(Host.ShownDialog);
        Assert.True(ScreensKit.Menu.FindChild(ScreensBuilder.SettingsWindowName)!.ActiveInHierarchy);
    }
}
