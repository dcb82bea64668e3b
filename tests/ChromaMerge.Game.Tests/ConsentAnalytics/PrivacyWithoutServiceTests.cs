using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Saving;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>Settings → Privacy in a copy with no statistics service: no delete to offer, a plain line that fits either switch.</summary>
public sealed class PrivacyWithoutServiceTests
{
    private static ConsentDialog Dialog(HeadlessGame game) =>
        game.World.FindComponent<ConsentDialog>(includeInactive: true) ?? throw new InvalidOperationException("No consent dialog.");

    private static HeadlessGame OpenFromSettings(TempFolder folder, string service, bool analytics)
    {
        new ConsentStore(new DataFolder(folder.Path), new MemoryLogSink()).Save(new ConsentAnswers(Ads: false, Analytics: analytics));
        var game = new HeadlessGame(WithStatistics(service), playAtLaunch: false, beforeLoad: host => ConsentDialog.Install(host.World),
            dataFolder: folder.Path);
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);
        Click(game, Menu, ScreensBuilder.PrivacyButtonName);
        Assert.True(Dialog(game).IsShowing);
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_service_the_line_says_so_from_the_start_and_is_no_button(bool analytics)
    {
        using var folder = new TempFolder();
        using var game = OpenFromSettings(folder, "", analytics);
        var dialog = Dialog(game);
        var link = dialog.Object.FindChild(ConsentDialog.DeleteStatisticsButtonName)!;

        Assert.True(link.ActiveInHierarchy);
        Assert.Equal(ConsentDialog.NothingSentText, dialog.DeleteStatisticsLine);
        Assert.DoesNotContain("Delete", dialog.DeleteStatisticsLine, StringComparison.OrdinalIgnoreCase);
        var button = link.GetComponent<Button>()!;
        Assert.False(button.IsInteractable());
        // The keys walk past it.
        for (var i = 0; i < 12; i++)
        {
            game.Host.PressKey(Key.Tab);
            game.Step();
            Assert.False(button.IsFocused);
        }

        // Pressing it changes nothing and sends nothing.
        Click(game, link.GetComponent<Button>()!);
        Assert.Equal(ConsentDialog.NothingSentText, dialog.DeleteStatisticsLine);
        Assert.False(dialog.IsDeletingStatistics);
    }

    [Fact]
    public void With_a_service_the_line_is_the_delete_button()
    {
        using var folder = new TempFolder();
        using var game = OpenFromSettings(folder, "http://127.0.0.1:9/", analytics: true);
        var dialog = Dialog(game);
        var button = ButtonOn(dialog.Object, ConsentDialog.DeleteStatisticsButtonName);

        Assert.Equal(ConsentDialog.DeleteStatisticsText, dialog.DeleteStatisticsLine);
        Assert.True(button.IsInteractable());
    }
}
