/*
 * Plays through the consent dialog in a headless game and checks that its answers, the stored file
 * and the game's consent and statistics components agree. A test first puts its temp folder into
 * the wanted state (empty, answered or damaged), then calls Launch, because the launch reads the
 * store and decides whether the dialog shows. Press and Click work the buttons, after which the
 * test reads the dialog, the shared Consent and Stats instances and the file on disk. The games
 * are disposed before Dispose deletes the folder.
 */
using System.Numerics;
using System.Text;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.Storage;
using ChromaMerge.Engine.UI;
using ChromaMerge.Engine.Input;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Tests.ConsentAnalytics.ConsentKit;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.ConsentAnalytics;

/// <summary>The desktop's consent dialog in the real game scene, answered with presses on its buttons, over a real data folder.</summary>
public sealed class ConsentDialogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so the random name
    /// gives each its own folder and no stored answer carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "chromamerge-consent-" + Guid.NewGuid().ToString("N"));

    public ConsentDialogTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private DataFolder Folder => new(_folder);

    private string StorePath => Path.Combine(_folder, ConsentStore.FileName);

    /// <summary>
    /// The dialog is installed before the scene loads, which lets it be up before the first frame.
    /// Write a store before this call; one saved later comes too late for the launch.
    /// </summary>
    private HeadlessGame Launch(bool playAtLaunch = false, SceneData? data = null) =>
        new(data, playAtLaunch: playAtLaunch, beforeLoad: host => ConsentDialog.Install(host.World), dataFolder: _folder);

    private static ConsentDialog Dialog(HeadlessGame game) =>
        game.World.FindComponent<ConsentDialog>(includeInactive: true) ?? throw new InvalidOperationException("No consent dialog.");

    private static void Press(HeadlessGame game, string name) => Click(game, ButtonOn(Dialog(game).Object, name));

    /// <summary>
    /// Both switches start off: one press on analytics and a save give ads no, analytics yes. The
    /// two values differ, so a mix-up between them would fail here.
    /// </summary>
    [Fact]
    public void The_first_launch_shows_the_dialog_at_once_over_everything_and_the_answers_reach_the_game()
    {
        using (var game = Launch())
        {
            // Checked before the first frame is stepped, so a dialog that came up a frame late
            // would fail.
            Assert.True(Dialog(game).IsShowing);
            game.Step();
            // A point halfway across and at nine tenths of the height; what the raycast hits there
            // must have the dialog as its root canvas.
            var centre = new Vector2(game.World.ScreenWidth / 2f, game.World.ScreenHeight * 0.9f);
            Assert.Same(Dialog(game).Object, Canvas.RootOf(UiEventSystem.EnsureFor(game.World).Raycast(centre)!.Object)!.Object);

            game.Step(10);
            Press(game, ConsentDialog.AnalyticsSwitchName);
            Press(game, ConsentDialog.SaveButtonName);

            Assert.False(Dialog(game).IsShowing);
            Assert.True(Consent._isConsentAdsSet && !Consent._isConsentAds);
            Assert.True(Consent._isConsentAnalyticsSet && Consent._isConsentAnalytics);
            Assert.True(Stats._isConsentSet && Stats._isConsentAnalytics);
        }

        Assert.Equal(Encoding.UTF8.GetString(ConsentStore.Format(new ConsentAnswers(false, true))), File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_later_launch_answers_from_the_store_without_showing_the_dialog()
    {
        new ConsentStore(Folder, new MemoryLogSink()).Save(new ConsentAnswers(true, false));
        using var game = Launch();

        Assert.False(Dialog(game).IsShowing);
        Assert.True(game.Host.RunUntil(() => Consent._isConsentAnalyticsSet, 30));
        Assert.True(Consent._isConsentAds);
        Assert.False(Consent._isConsentAnalytics);
        Assert.False(Dialog(game).IsShowing);
    }

    /// <summary>
    /// No release is sent after the press, so a shape that had been picked up would still be
    /// dragging three frames later.
    /// </summary>
    [Fact]
    public void While_the_dialog_shows_a_press_on_the_board_takes_no_shape()
    {
        using var game = Launch(playAtLaunch: true);
        game.Step(3);
        var shape = TetrimoSpawner.instance!.tetrimoSpawnPoints[0].assignedTetrimo!;
        Assert.True(Dialog(game).IsShowing);

        game.Host.PressAt(shape.Transform.Position);
        game.Step(3);

        Assert.False(InputHandler.instance!.isDragging);
    }

    /// <summary>
    /// Enter could press a button and Escape could close the dialog, so both the open dialog and
    /// the null Answers are checked.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Keys_neither_answer_the_dialog_nor_reach_the_menu_below_it(Key key)
    {
        using var game = Launch();
        game.Step(10);

        game.Host.PressKey(key);
        game.Step(3);

        Assert.True(Dialog(game).IsShowing);
        Assert.Null(Dialog(game).Answers);
        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
    }

    /// <summary>
    /// Enter is appended to the walk: Tab three times then Enter answers no to both, Up twice then
    /// Enter answers yes to both.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, false)]
    [InlineData(new[] { Key.Up, Key.Up }, true)]
    public void Tab_and_the_arrows_walk_the_dialog_buttons_and_enter_answers_with_the_one_reached(Key[] walk, bool all)
    {
        using var game = Launch();
        game.Step(10);

        foreach (var key in walk.Append(Key.Enter))
        {
            game.Host.PressKey(key);
            game.Step();
        }

        Assert.False(Dialog(game).IsShowing);
        Assert.Equal(all ? ConsentAnswers.All : ConsentAnswers.None, Dialog(game).Answers);
        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        // The menu below has the keys again: Play, Daily, Records, then Settings.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Enter })
        {
            game.Host.PressKey(key);
            game.Step();
        }

        // A Tab lost to the closed dialog, or one too many, would end on another entry and leave
        // this window closed.
        Assert.True(Menu.FindChild(ScreensBuilder.SettingsWindowName)!.ActiveInHierarchy);
    }

    /// <summary>
    /// The dialog stays unanswered, so the finished game's report is held in the queue. After 600
    /// frames it must still be there, and the wait must not count as work that keeps the world from
    /// resting.
    /// </summary>
    [Fact]
    public void A_report_waiting_for_the_first_answer_lets_the_window_rest()
    {
        using var game = Launch(playAtLaunch: true, data: WithStatistics("https://stats.example.com/"));
        game.Step(3);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(600);
        Assert.Single(Stats.queue);

        Assert.True(game.World.CanRest(out _));
    }

    /// <summary>
    /// The rows run from an empty file through cut-off JSON, a wrong root type, another version,
    /// and missing, mistyped and repeated fields to a file over the size limit, which is valid JSON
    /// whose trailing spaces alone exceed it. The last two rows are labels, which the test turns
    /// into a link and a special file.
    /// </summary>
    public static TheoryData<string> DamagedStores =>
    [
        "",
        "{",
        "[]",
        "{\"version\":2,\"ads\":true,\"analytics\":true}",
        "{\"version\":1,\"ads\":true}",
        "{\"version\":1,\"ads\":\"yes\",\"analytics\":true}",
        "{\"version\":1,\"ads\":true,\"ads\":false,\"analytics\":true}",
        "{\"version\":1,\"ads\":true,\"analytics\":true}" + new string(' ', ConsentStore.MaxFileBytes),
        LinkToPrivateFile,
        Saving.SpecialFile.EndlessDevice,
    ];

    private const string LinkToPrivateFile = "a link to a private file";

    // A file that is not JSON: the reader's own message would quote its first byte.
    private const string PrivateText = "Qprivate:$6$salt$hash";

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_store_it_cannot_read_is_set_aside_untouched_and_the_dialog_asks_again(string contents)
    {
        var secret = Path.Combine(_folder, "elsewhere", "private");
        // The link target expected after the launch; null means an ordinary file, whose contents
        // can then be compared.
        var link = contents is LinkToPrivateFile ? secret : Saving.SpecialFile.Is(contents) ? "/dev/zero" : null;
        if (contents is LinkToPrivateFile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(secret)!);
            File.WriteAllText(secret, PrivateText);
            File.CreateSymbolicLink(StorePath, secret);
        }
        else if (Saving.SpecialFile.Is(contents))
        {
            Saving.SpecialFile.Make(contents, StorePath);
        }
        else
        {
            File.WriteAllText(StorePath, contents);
        }

        using var game = Launch();

        Assert.True(Dialog(game).IsShowing);
        Assert.False(File.Exists(StorePath));
        var aside = StorePath + ConsentStore.SetAsideSuffix;
        // LinkTarget is null for an ordinary file, so one check serves both kinds. For a link it
        // proves that the link itself was moved, not a copy of what it points to.
        Assert.Equal(link, new FileInfo(aside).LinkTarget);
        // Skipped for links, as reading an endless device as text would not finish.
        if (link is null)
            Assert.Equal(contents, File.ReadAllText(aside));
        Assert.True(game.Host.Log.Contains(LogLevel.Warning, "set aside as"));
        // For the private file the quoted character is 'Q', so a log line that passes on the JSON
        // reader's complaint about its first byte would be caught.
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Message.Contains($"'{PrivateText[0]}'", StringComparison.Ordinal));

        game.Step(10);
        Press(game, ConsentDialog.RefuseAllButtonName);
        Assert.True(File.Exists(StorePath));
        if (link is null)
            Assert.Equal(contents, File.ReadAllText(aside));
        // Had the new store been written through the link, the private file would now hold the
        // answers.
        if (contents is LinkToPrivateFile)
            Assert.Equal(PrivateText, File.ReadAllText(secret));
    }

    /// <summary>
    /// The analytics switch is flipped but not saved, then the dialog is left in one of three ways.
    /// The count of ads-answer log lines taken before leaving must not grow, which shows that no
    /// answer was sent again.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    [InlineData("outside")]
    public void The_dialog_opened_from_settings_can_be_left_without_an_answer_which_keeps_the_stored_one(string way)
    {
        new ConsentStore(Folder, new MemoryLogSink()).Save(ConsentAnswers.All);
        using var game = Launch();
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);
        Click(game, Menu, ScreensBuilder.PrivacyButtonName);
        Press(game, ConsentDialog.AnalyticsSwitchName);
        var answered = Lines(game, "submitUserConsentAds called");

        switch (way)
        {
            case "close":
                Press(game, ConsentDialog.CloseButtonName);
                break;
            case "escape":
                game.Host.PressKey(Key.Escape);
                game.Step(2);
                break;
            default:
                // A corner point outside the dialog's panel; press and release get a frame apiece
                // so that they are seen as two events.
                game.Host.Press(new Vector2(8f, 8f));
                game.Step();
                game.Host.Release(new Vector2(8f, 8f));
                game.Step();
                break;
        }

        game.Step(3);
        Assert.False(Dialog(game).IsShowing);
        Assert.Equal(answered, Lines(game, "submitUserConsentAds called"));
        Assert.True(Stats._isConsentAllowed);
        Assert.Equal(ConsentAnswers.All, Dialog(game).Answers);
        Assert.Equal(ConsentAnswers.All, new ConsentStore(Folder, new MemoryLogSink()).Load());
        Assert.True(Menu.FindChild(ScreensBuilder.SettingsWindowName)!.ActiveInHierarchy);
        // Opened again, it shows the stored answers, not the switch left unsaved.
        Click(game, Menu, ScreensBuilder.PrivacyButtonName);
        Assert.Equal(ConsentAnswers.All, Dialog(game).Choice);
    }

    /// <summary>
    /// The close button exists but is inactive, and the same corner press that leaves the dialog
    /// opened from Settings does nothing while no answer is stored.
    /// </summary>
    [Fact]
    public void The_first_dialog_has_no_way_out_but_an_answer()
    {
        using var game = Launch();
        game.Step(10);

        Assert.False(ButtonOn(Dialog(game).Object, ConsentDialog.CloseButtonName).Object.ActiveInHierarchy);
        game.Host.Press(new Vector2(8f, 8f));
        game.Step();
        game.Host.Release(new Vector2(8f, 8f));
        game.Step(3);

        Assert.True(Dialog(game).IsShowing);
        Assert.Null(Dialog(game).Answers);
    }

    [Fact]
    public void The_privacy_entry_in_settings_reopens_the_dialog_on_the_answers_and_a_change_takes_effect_at_once()
    {
        new ConsentStore(Folder, new MemoryLogSink()).Save(ConsentAnswers.All);
        using var game = Launch();
        Assert.True(game.Host.RunUntil(() => Stats._isConsentSet, 30));
        Assert.True(Stats._isConsentAllowed);

        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);
        Click(game, Menu, ScreensBuilder.PrivacyButtonName);
        Assert.True(Dialog(game).IsShowing);
        Assert.Equal(ConsentAnswers.All, Dialog(game).Choice);
        Press(game, ConsentDialog.AnalyticsSwitchName);
        Press(game, ConsentDialog.SaveButtonName);

        Assert.False(Dialog(game).IsShowing);
        Assert.False(Stats._isConsentAllowed);
        Assert.True(Consent._isConsentAds);
        Assert.Equal(new ConsentAnswers(true, false), new ConsentStore(Folder, new MemoryLogSink()).Load());
    }

    /// <summary>
    /// A file cannot be written where a directory of that name stands, so it has to be moved away
    /// before the answers can be saved.
    /// </summary>
    [Fact]
    public void A_folder_where_the_store_belongs_is_set_aside_and_the_answers_are_stored()
    {
        Directory.CreateDirectory(StorePath);
        using var game = Launch();
        Assert.True(Dialog(game).IsShowing);
        game.Step(10);

        Press(game, ConsentDialog.AcceptAllButtonName);

        Assert.True(Directory.Exists(StorePath + ConsentStore.SetAsideSuffix));
        Assert.Equal(ConsentAnswers.All, new ConsentStore(Folder, new MemoryLogSink()).Load());
    }
}
