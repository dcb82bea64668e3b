/*
 * Drives the rating dialogs of a headless game and checks which dialog follows each answer and
 * which link gets opened. A test starts the flow through Rate, reads the open dialog from Popups,
 * and replies through Answer, which finds the button by title or presses Escape. Links are not
 * really inspected in a browser: OpenedUrls recovers them from the host's log. Popups and Rate
 * read static instances, which are set once the constructor has stepped the game.
 */
using ChromaMerge.Engine.Services;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Sharing;
using ChromaMerge.Game.Tests.Screens;

namespace ChromaMerge.Game.Tests.Sharing;

/// <summary>The rate button's dialogs, answered with clicks on their buttons.</summary>
public sealed class RateManagerTests : IDisposable
{
    /// <summary>
    /// A marker that Answer turns into the Escape key; it is not the title of a button.
    /// </summary>
    private const string Dismiss = "<dismiss>";

    private readonly HeadlessGame _game = new(playAtLaunch: false);

    public RateManagerTests() => _game.Step(2);

    public void Dispose() => _game.Dispose();

    private static PopupHost Popups => PopupHost.instance ?? throw new InvalidOperationException("No popup host.");

    private static RateManager Rate => RateManager.instance ?? throw new InvalidOperationException("No rate manager.");

    /// <summary>
    /// Keeps the log entries that start with the prefix and cuts it off, so the result lists the
    /// addresses in the order they were logged.
    /// </summary>
    private List<string> OpenedUrls() =>
        [.. _game.Host.Log.Entries.Where(e => e.Message.StartsWith("Open URL: ", StringComparison.Ordinal)).Select(e => e.Message["Open URL: ".Length..])];

    /// <summary>Answers the dialog on screen: a click on the button of that title, or a click outside it.</summary>
    private void Answer(string answer)
    {
        var dialog = Popups.Current ?? throw new InvalidOperationException($"No dialog to answer '{answer}'.");
        if (answer == Dismiss)
        {
            _game.Host.PressKey(Engine.Input.Key.Escape);
            _game.Step();
        }
        else
        {
            // Buttons are named by their position in Actions, so the title is first turned into an
            // index: with "No,Yes", the answer "Yes" gives 1. A missing title gives -1 and fails
            // with a readable message.
            var index = dialog.Actions.ToList().FindIndex(a => a.Title == answer);
            Assert.True(index >= 0, $"'{dialog.Title}' has no button '{answer}'.");
            ScreensKit.Click(_game, ScreensKit.ButtonOn(Popups.ShownDialog!, PopupHost.ActionNamePrefix + index));
        }

        // One more frame passes before the caller looks for the next dialog or the opened link.
        _game.Step();
    }

    [Fact]
    public void The_scene_sets_the_manager_from_the_scene_data()
    {
        var rating = _game.Data.Rating;
        Assert.Equal((rating.AskIfLikedBeforeRedirect, rating.AndroidAppStoreUrl, rating.IosAppStoreUrl, rating.Email),
            (Rate.askIfLikedBeforeRedirect, Rate.androidAppStoreUrl, Rate.iOSAppStoreUrl, Rate.email));
        // The headless game resolves its current platform to the Android address.
        Assert.Equal(rating.AndroidAppStoreUrl, Rate.GetCurrentPlatformStoreURL());
    }

    [Fact]
    public void The_settings_rate_button_asks_whether_the_player_likes_the_game()
    {
        ScreensKit.Click(_game, ScreensKit.Menu, ScreensBuilder.SettingsButtonName);
        _game.Step(20);

        ScreensKit.Click(_game, ScreensKit.Menu.FindChild(ScreensBuilder.SettingsWindowName)!, ScreensBuilder.RateButtonName);

        Assert.Equal(("Chroma Merge", RateManager.LikeMessage), (Popups.Current?.Title, Popups.Current?.Message));
    }

    [Fact]
    public void Without_the_question_the_store_page_opens_at_once_and_no_dialog_shows()
    {
        // Set on the live manager after the scene has filled it in, so it overrides the scene's
        // value for this game.
        Rate.askIfLikedBeforeRedirect = false;

        Rate.rateGame();
        _game.Step();

        Assert.Null(Popups.Current);
        Assert.Equal([Rate.androidAppStoreUrl], OpenedUrls());
    }

    /// <summary>
    /// Each row holds the answers in order, the dialogs expected as "title|message|buttons" joined
    /// by semicolons, the kind of link, and a log line. For "No,Close" the second dialog offers
    /// "Ok,Close", so Close is button 1 and no link opens.
    /// </summary>
    [Theory]
    [InlineData("Yes,Ok", "Chroma Merge|Do you like the game?|No,Yes;Great!|Please support us with five stars and a helpful review|Ok", "store", "")]
    [InlineData("No,Ok", "Chroma Merge|Do you like the game?|No,Yes;We're sad|Please send us an email to: {email}|Ok,Close", "mail", "")]
    [InlineData("No,Close", "Chroma Merge|Do you like the game?|No,Yes;We're sad|Please send us an email to: {email}|Ok,Close", "", "action 1 action callback")]
    [InlineData(Dismiss, "Chroma Merge|Do you like the game?|No,Yes", "", "dismiss listener")]
    [InlineData("Yes," + Dismiss, "Chroma Merge|Do you like the game?|No,Yes;Great!|Please support us with five stars and a helpful review|Ok", "", "dismiss listener")]
    [InlineData("No," + Dismiss, "Chroma Merge|Do you like the game?|No,Yes;We're sad|Please send us an email to: {email}|Ok,Close", "", "dismiss listener")]
    public void Each_answer_leads_to_its_dialog_and_link(string answers, string dialogs, string opens, string line)
    {
        var shown = new List<string>();
        Rate.rateGame();
        _game.Step();
        foreach (var answer in answers.Split(','))
        {
            // The dialog is recorded before it is answered, since the answer closes it or brings
            // up the next one.
            var dialog = Popups.Current!;
            shown.Add($"{dialog.Title}|{dialog.Message}|{string.Join(',', dialog.Actions.Select(a => a.Title))}");
            Answer(answer);
        }

        // The address comes from the scene data, which an attribute cannot hold, so the rows carry
        // a placeholder that is filled in here.
        Assert.Equal(dialogs.Replace("{email}", Rate.email, StringComparison.Ordinal), string.Join(';', shown));
        Assert.Null(Popups.Current);
        string[] expected = opens switch
        {
            "store" => [Rate.androidAppStoreUrl],
            "mail" => ["mailto:" + Rate.email],
            _ => [],
        };
        Assert.Equal(expected, OpenedUrls());
        // Rows that open a link leave the line empty and skip this check; for the others the line
        // must be logged exactly once.
        if (line.Length > 0)
            Assert.Single(_game.Host.Log.Entries, e => e.Message == line);
    }
}
