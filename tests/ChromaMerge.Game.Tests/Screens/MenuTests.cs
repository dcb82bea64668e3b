/*
 * Plays through the pause, help, settings and game-over screens with clicks and keys, checking
 * game state, time scale, saved progress and the sound switch. Most tests begin with Playing,
 * which starts a match from the menu, and then open a screen through its button or GUIManager.
 * Screens fade or close over several frames, so Open and the tests step the game before reading
 * the outcome. The sound setting is static and outlives a game, so it is put back to on around
 * each test.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Screens.Buttons;
using ChromaMerge.Game.Screens.Sound;
using ChromaMerge.Game.Tests.Saving;
using static ChromaMerge.Game.Tests.Screens.ScreensKit;

namespace ChromaMerge.Game.Tests.Screens;

/// <summary>The pause and help screens, the shared buttons and the keys, pressed as a player presses them.</summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so this and Dispose frame every one: no
    /// test starts with the sound another switched off, and none leaves it off for other classes.
    /// </summary>
    public MenuTests() => SoundsManager.audioEnabled = true;

    public void Dispose() => SoundsManager.audioEnabled = true;

    private static SceneObject Pause => Gui.pauseGUI?.Object ?? throw new InvalidOperationException("No pause screen.");

    private static SceneObject Help => Gui.tutorialGUI?.Object ?? throw new InvalidOperationException("No help screen.");

    /// <summary>
    /// The window is a child of the menu, so it is visible only while the menu is. That is why
    /// tests in the middle of a match show the main menu before they open it.
    /// </summary>
    private static SceneObject Settings => Menu.FindChild(ScreensBuilder.SettingsWindowName) ?? throw new InvalidOperationException("No settings.");

    /// <summary>
    /// Gives a game with its first match running, reached by way of the menu rather than by
    /// launching into play. The caller disposes it.
    /// </summary>
    private static HeadlessGame Playing()
    {
        var game = new HeadlessGame(playAtLaunch: false);
        StartFromMenu(game);
        return game;
    }

    /// <summary>
    /// The method shares its name with the enum, so expressions in this class have to write
    /// Engine.Input.Key to reach the enum's values.
    /// </summary>
    private static void Key(HeadlessGame game, Key key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    [Fact]
    public void The_pause_button_stops_game_time_so_the_record_popup_holds_until_resume_and_then_finishes_its_hold()
    {
        using var game = new HeadlessGame(playAtLaunch: false, beforeLoad: h =>
        {
            h.Services.Preferences.SetInt(ScoreHandler.HighScoreKey, 10);
            h.Services.Preferences.SetInt(VeltraGameManager.PersistentMatchesCountKey, 5);
        });
        StartFromMenu(game);
        var popup = Gui.inGameGUI!.highscorePopup!;
        // Opened directly, without a score that beats the record. The 60 frames after it are one
        // second: the growing and about 0.8 s of the hold.
        popup.PopUp();
        game.Step(60);

        Click(game, Hud, ScreensBuilder.PauseButtonName);
        game.Step(600);

        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(Pause.ActiveSelf);
        Assert.True(popup.Object.ActiveSelf, "ten paused seconds must not end a three-second hold");

        Click(game, Pause, ScreensBuilder.ResumeButtonName);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(Pause.ActiveSelf);
        // About two of the popup's 3.4 seconds have now run, so it must still be open. The 120
        // frames further down bring the total to about four, past its end.
        game.Step(60);
        Assert.True(popup.Object.ActiveSelf, "the hold goes on where it stopped");
        game.Step(120);
        Assert.False(popup.Object.ActiveSelf);
    }

    [Fact]
    public void Menu_on_the_pause_screen_reloads_to_the_main_menu_at_normal_speed_and_Play_there_resumes_the_saved_game()
    {
        using var game = Playing();
        SaveKit.PlaySomeGame(game.World);
        GameSerializer.SaveCurrentStateToFile();
        game.Manager.HasToResumeGameState = true;
        // Taken before leaving the match, to be compared with the board that Play brings back
        // after the reload.
        var before = Board(SaveKit.Picture());
        var manager = game.Manager;

        Click(game, Hud, ScreensBuilder.PauseButtonName);
        Click(game, Pause, ScreensBuilder.HomeButtonName);
        game.Step(2);

        Assert.Equal(1f, game.World.Time.TimeScale);
        // The manager has to survive the reload as the same object, since it carries the flag that
        // says there is a game to resume.
        Assert.Same(manager, VeltraGameManager.instance);
        Assert.True(Menu.ActiveSelf);
        Assert.False(Hud.ActiveSelf);
        Assert.True(manager.HasToResumeGameState, "the game is kept to play on");

        Click(game, Menu, ScreensBuilder.PlayButtonName);

        Assert.Equal(VeltraGameManager.GameState.game, manager.gameState);
        Assert.Equal(before, Board(SaveKit.Picture()));
        Assert.Equal(37, Score.score);
    }

    /// <summary>
    /// Keeps only the picture's lines that start with "cell ", in their order, so the comparison is
    /// about the board and other lines may differ.
    /// </summary>
    private static string Board(string picture) =>
        string.Join("\n", picture.Split('\n').Where(l => l.StartsWith("cell ", StringComparison.Ordinal)));

    [Fact]
    public void Menu_on_the_game_over_card_shows_the_menu_reloads_and_leaves_nothing_to_resume()
    {
        using var game = Playing();
        // Set beforehand so that the test can see it cleared: a finished game must not be offered
        // for resuming.
        game.Manager.HasToResumeGameState = true;
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(3);
        // Read after the game has ended, so that the one load expected below can only come from
        // the home button.
        var loads = game.World.Scenes.LoadCount;

        Click(game, ScreensKit.GameOver, ScreensBuilder.HomeButtonName);
        game.Step();

        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.False(game.Manager.HasToResumeGameState);
        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        Assert.True(Menu.ActiveSelf);
    }

    [Fact]
    public void Restart_on_the_game_over_card_starts_a_fresh_game_in_the_same_scene()
    {
        using var game = Playing();
        SaveKit.PlaySomeGame(game.World);
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(3);
        var loads = game.World.Scenes.LoadCount;
        // Kept to show that the restart clears the board in place: the same grid object must still
        // be there, with no piece on it.
        var grid = game.Grid;

        Click(game, ScreensKit.GameOver, ScreensBuilder.RestartButtonName);

        Assert.Equal(loads, game.World.Scenes.LoadCount);
        Assert.Same(grid, game.Grid);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);
        Assert.Equal(0, Score.score);
        Assert.DoesNotContain(game.Grid.gridPieces, c => c.placedTetrimoPiece.Exists());
        Assert.Equal((false, true), (ScreensKit.GameOver.ActiveSelf, Hud.ActiveSelf));
        // Playing started the first match and the restart the second, so the restart counts as a
        // match of the same session.
        Assert.Equal(2, game.Manager.currentSessionMatchesCount);
    }

    [Fact]
    public void Restart_does_nothing_while_the_interactive_tutorial_runs()
    {
        using var game = Playing();
        game.Manager.GameOver(0f, doNoMoreMovesAnimation: false);
        game.Step(3);
        // Setting the flag stands in for running the tutorial. The click must then change neither
        // the match count nor the game-over state.
        ChromaMerge.Game.Tutorial.TutorialManager.instance!.isTutorialBeingShown = true;
        var matches = game.Manager.currentSessionMatchesCount;

        Click(game, ScreensKit.GameOver, ScreensBuilder.RestartButtonName);

        Assert.Equal(matches, game.Manager.currentSessionMatchesCount);
        Assert.Equal(VeltraGameManager.GameState.gameover, game.Manager.gameState);
    }

    /// <summary>
    /// Each name picks a screen in the switch expressions of the tests below, where anything but
    /// the first two means the help.
    /// </summary>
    public static TheoryData<string> SoundSwitches => ["settings", "pause", "help"];

    [Theory]
    [MemberData(nameof(SoundSwitches))]
    public void Every_sound_switch_flips_the_one_switch_and_twice_returns_to_the_state_and_icon_it_had(string screen)
    {
        using var game = Playing();
        // The screen passed last is looked up before Open runs its action, so the lookup has to
        // find a screen that is still hidden.
        var root = screen switch
        {
            "settings" => Open(game, () => { GUIManager.ShowMainMenuGUI(); Click(game, Menu, ScreensBuilder.SettingsButtonName); }, Settings),
            "pause" => Open(game, () => Click(game, Hud, ScreensBuilder.PauseButtonName), Pause),
            _ => Open(game, GUIManager.ShowTutorialGUI, Help),
        };
        var icon = (Image)ButtonOn(root, ScreensBuilder.SoundButtonName).TargetGraphic!;
        var iconBefore = icon.Sprite;

        Click(game, root, ScreensBuilder.SoundButtonName);
        Assert.False(SoundsManager.audioEnabled);
        Assert.NotSame(iconBefore, icon.Sprite);
        // The switch must reach the sound itself and not only its icon: off means a master volume
        // of zero.
        Assert.Equal(0f, ChromaMerge.Engine.Audio.AudioSystem.Of(game.World).MasterVolume);

        Click(game, root, ScreensBuilder.SoundButtonName);
        Assert.True(SoundsManager.audioEnabled);
        Assert.Same(iconBefore, icon.Sprite);
    }

    [Theory]
    [MemberData(nameof(SoundSwitches))]
    public void Every_sound_switch_shows_a_change_made_on_another_screen_when_it_opens(string screen)
    {
        using var game = Playing();
        // Switched off on the pause screen (or, for the pause screen itself, on the help screen).
        if (screen == "pause")
        {
            Open(game, GUIManager.ShowTutorialGUI, Help);
            Click(game, Help, ScreensBuilder.SoundButtonName);
            GUIManager.HideTutorialGUI();
            game.Step(20);
        }
        else
        {
            Open(game, () => Click(game, Hud, ScreensBuilder.PauseButtonName), Pause);
            var on = ((Image)ButtonOn(Pause, ScreensBuilder.SoundButtonName).TargetGraphic!).Sprite;
            Click(game, Pause, ScreensBuilder.SoundButtonName);
            Assert.NotSame(on, ((Image)ButtonOn(Pause, ScreensBuilder.SoundButtonName).TargetGraphic!).Sprite);
            ButtonOn(Pause, ScreensBuilder.ResumeButtonName).Press();
            game.Step(20);
        }

        // The screen where the switch was flipped is closed by now, so the setting has to outlive
        // it.
        Assert.False(SoundsManager.audioEnabled);
        var root = screen switch
        {
            "settings" => Open(game, () => { GUIManager.ShowMainMenuGUI(); Click(game, Menu, ScreensBuilder.SettingsButtonName); }, Settings),
            "pause" => Open(game, () => Click(game, Hud, ScreensBuilder.PauseButtonName), Pause),
            _ => Open(game, GUIManager.ShowTutorialGUI, Help),
        };
        var icon = (Image)ButtonOn(root, ScreensBuilder.SoundButtonName).TargetGraphic!;

        // Once on: the icon and the words both come back to what on shows.
        Click(game, root, ScreensBuilder.SoundButtonName);
        Assert.True(SoundsManager.audioEnabled);
        var onIcon = icon.Sprite;
        Click(game, root, ScreensBuilder.SoundButtonName);
        var offIcon = icon.Sprite;
        Assert.NotSame(onIcon, offIcon);
        // Off reads as off by its sign too, not only by the ring under it.
        var sign = ButtonOn(root, ScreensBuilder.SoundButtonName).Object.FindChild(SoundSwitchLook.SignName)!.GetComponent<Text>()!;
        Assert.Equal(SoundSwitchLook.OffSign, sign.Value);
        Click(game, root, ScreensBuilder.SoundButtonName);
        Assert.Same(onIcon, icon.Sprite);
        Assert.Equal(SoundSwitchLook.OnSign, sign.Value);

        // And opened afresh while off, it shows off.
        SoundsManager.audioEnabled = false;
        // The flag was changed while the screen was open, so each case closes the screen first and
        // opens it again. What is checked is the look it takes on when opening.
        var again = screen switch
        {
            "settings" => Open(game, () => { ButtonOn(Settings, ScreensBuilder.CloseButtonName).Press(); game.Step(20); Click(game, Menu, ScreensBuilder.SettingsButtonName); }, Settings),
            "pause" => Open(game, () => { ButtonOn(Pause, ScreensBuilder.ResumeButtonName).Press(); game.Step(20); Click(game, Hud, ScreensBuilder.PauseButtonName); }, Pause),
            _ => Open(game, () => { GUIManager.HideTutorialGUI(); game.Step(20); GUIManager.ShowTutorialGUI(); }, Help),
        };
        Assert.Same(offIcon, ((Image)ButtonOn(again, ScreensBuilder.SoundButtonName).TargetGraphic!).Sprite);
        // Checked only on a screen that carries such a label; the icon alone has to do on one that
        // doesn't.
        if (again.FindChild("SoundLabel") is { } label)
            Assert.Equal("Sound off", label.GetComponent<Text>()!.Value);
    }

    // Up in the card's corner with a cross, the help's sound switch was read as the card's close button:
    // it sits apart from the title, with words that say what it is and what it is set to.
    [Fact]
    public void The_help_sound_switch_sits_low_on_the_card_with_words_that_follow_the_sound()
    {
        using var game = Playing();
        var help = Open(game, GUIManager.ShowTutorialGUI, Help);
        var card = help.FindChild("Card")!;
        Rect(card, out var cardCentre);
        var title = card.FindChild("Title")!;
        Rect(title, out var titleCentre);
        var button = ButtonOn(help, ScreensBuilder.SoundButtonName);
        Rect(button.Object, out var switchCentre);
        // The signs tell on which side of the card's centre each one lies. A title 300 above it
        // gives 1 and a switch 250 below gives -1, so differing signs mean opposite halves.
        Assert.True(MathF.Sign(titleCentre.Y - cardCentre.Y) != MathF.Sign(switchCentre.Y - cardCentre.Y),
            $"the sound switch at {switchCentre} shares the card's top with the title at {titleCentre}");
        var close = ButtonOn(help, ScreensBuilder.CloseButtonName);
        Rect(close.Object, out var closeCentre);
        // Compares distances from the card's centre. Together with the check above, it puts the
        // switch further out than the close button, in the half away from the title.
        Assert.True(MathF.Abs(switchCentre.Y - cardCentre.Y) > MathF.Abs(closeCentre.Y - cardCentre.Y),
            "the sound switch goes below the card's own button, clear of where a close sits");

        var texts = new List<Text>();
        // Hidden texts are searched too, so a second label of that name would fail the test even
        // if it were switched off.
        help.GetComponentsInChildren(texts, includeInactive: true);
        var words = Assert.Single(texts, t => t.Object.Name == "SoundLabel");
        Assert.True(words.Object.ActiveInHierarchy);
        Assert.Equal("Sound on", words.Value);
        Click(game, button);
        Assert.False(SoundsManager.audioEnabled);
        Assert.Equal("Sound off", words.Value);
        Click(game, button);
        Assert.Equal("Sound on", words.Value);
    }

    /// <summary>
    /// The centre is the lower corner plus half the size: a minimum of 100 and a width of 40 give
    /// 120.
    /// </summary>
    private static UiRect Rect(SceneObject obj, out System.Numerics.Vector2 centre)
    {
        var rect = obj.GetComponent<RectTransform>()!.GetWorldRect();
        centre = rect.Min + rect.Size / 2f;
        return rect;
    }

    // The help pictures are the board in small: touching blocks of one colour are drawn linked, as in play.
    [Fact]
    public void Every_help_picture_links_exactly_its_touching_blocks_of_one_colour()
    {
        using var game = Playing();
        // Tries the indices 0 to 7; OfType drops the nulls of those that have no page, so there
        // may be fewer than eight.
        var pages = Enumerable.Range(0, 8).Select(i => Help.FindChild(ScreensBuilder.HelpPageNamePrefix + i)).OfType<SceneObject>().ToList();
        Assert.NotEmpty(pages);
        var linkedPages = 0;
        foreach (var page in pages)
        {
            var picture = page.FindChild("Picture")!;
            var blocks = new Dictionary<(int, int), ChromaMerge.Engine.Rendering.Color>();
            var links = new HashSet<string>();
            // Reads the picture back from its object names. "Block_2_1" with an imaged Body
            // becomes the key (2, 1) with that body's colour, and a link keeps what follows its
            // prefix, such as "2_1_right".
            foreach (var child in picture.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(r => r.Object))
            {
                var parts = child.Name.Split('_');
                if (parts[0] == "Block" && child.FindChild("Body")?.GetComponent<Image>() is { } body)
                    blocks[(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture))] = body.Color;
                else if (child.Name.StartsWith(ScreensBuilder.HelpLinkPrefix, StringComparison.Ordinal))
                    links.Add(child.Name[ScreensBuilder.HelpLinkPrefix.Length..]);
            }

            var expected = new HashSet<string>();
            // Looks only to the right and up, so a touching pair is found once, from its left or
            // lower block. Blocks of one colour at (0, 0), (1, 0) and (0, 1) give "0_0_right" and
            // "0_0_up".
            foreach (var ((c, r), colour) in blocks)
            {
                if (blocks.TryGetValue((c + 1, r), out var right) && right == colour)
                    expected.Add($"{c}_{r}_right");
                if (blocks.TryGetValue((c, r + 1), out var up) && up == colour)
                    expected.Add($"{c}_{r}_up");
            }

            // Sorted because sets have no order of their own. Equality rules out both a missing
            // link and one between blocks that differ in colour or don't touch.
            Assert.Equal(expected.Order(), links.Order());
            if (links.Count > 0)
                linkedPages++;
        }

        // Pages without any link would pass the comparison above with two empty sets, so at least
        // two must have some.
        Assert.True(linkedPages >= 2, "the linking and merging pages show their links");
    }

    /// <summary>
    /// Runs the action, gives the screen 20 frames to appear and checks that it and its parents are
    /// active. It returns the screen so that a switch arm can open and yield it in one expression.
    /// </summary>
    private static SceneObject Open(HeadlessGame game, Action open, SceneObject root)
    {
        open();
        game.Step(20);
        Assert.True(root.ActiveInHierarchy);
        return root;
    }

    [Fact]
    public void The_pause_icon_follows_a_switch_flipped_elsewhere_at_once()
    {
        using var game = Playing();
        Click(game, Hud, ScreensBuilder.PauseButtonName);
        var icon = (Image)ButtonOn(Pause, ScreensBuilder.SoundButtonName).TargetGraphic!;
        var on = icon.Sprite;

        // Written straight to the setting, with no click on this screen, so the open screen has to
        // notice the change by itself within one frame.
        SoundsManager.audioEnabled = false;
        game.Step();

        Assert.NotSame(on, icon.Sprite);
        Assert.Equal("Sound off", Pause.FindChild("SoundLabel")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(ScreensBuilder.ContactButtonName, "Open URL: mailto:support@chromamerge.example")]
    [InlineData(ScreensBuilder.WebsiteButtonName, "Open URL: https://chromamerge.example/")]
    [InlineData(ScreensBuilder.CommunityButtonName, "Open URL: https://chromamerge.example/community")]
    public void The_settings_links_open_their_address_through_the_url_opener(string button, string line)
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);

        Click(game, Settings, button);

        // The opened address is read back from the host's log, and the whole log becomes the
        // failure message.
        Assert.True(game.Host.Log.Contains(line), string.Join("\n", game.Host.Log.Entries));
    }

    [Fact]
    public void The_help_screen_turns_its_pages_stops_time_while_open_and_remembers_it_was_shown()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var help = Gui.tutorialGUI!;
        // Must be false on a fresh start, or the check after the click would not show that opening
        // the help is what sets it.
        Assert.False(help.tutorialShown());

        Click(game, Menu, ScreensBuilder.HelpButtonName);
        Assert.Equal((true, 0f, 0), (Help.ActiveSelf, game.World.Time.TimeScale, help.pageIndex));
        Assert.True(help.tutorialShown());
        Assert.False(ButtonOn(Help, ScreensBuilder.PreviousPageButtonName).Interactable);

        // Three clicks more than there are turns: with 4 pages, six clicks against three turns.
        // The surplus ones must leave the index on the last page.
        for (var i = 0; i < help.pages.Length + 2; i++)
            Click(game, Help, ScreensBuilder.NextPageButtonName);

        Assert.Equal(help.pages.Length - 1, help.pageIndex);
        Assert.Single(help.pages, p => p.ActiveSelf);
        Assert.False(ButtonOn(Help, ScreensBuilder.NextPageButtonName).Interactable);

        Click(game, Help, ScreensBuilder.CloseButtonName);
        Assert.Equal((false, 1f), (Help.ActiveSelf, game.World.Time.TimeScale));
        // The help has been shown once by now, so this call must leave it closed.
        help.ShowIfNeverAppeared();
        Assert.False(Help.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_play_and_resumes_it_and_closes_the_settings_window()
    {
        using var game = Playing();

        Key(game, Engine.Input.Key.Escape);
        Assert.Equal((true, 0f), (Pause.ActiveSelf, game.World.Time.TimeScale));

        Key(game, Engine.Input.Key.Escape);
        Assert.Equal((false, 1f), (Pause.ActiveSelf, game.World.Time.TimeScale));

        // Brings up the menu without ending the match, so Escape has both a window to close and a
        // game it might pause. It must do only the first.
        GUIManager.ShowMainMenuGUI();
        Click(game, Menu, ScreensBuilder.SettingsButtonName);
        game.Step(20);
        Key(game, Engine.Input.Key.Escape);
        game.Step(20);
        Assert.False(Settings.ActiveSelf);
        Assert.True(Menu.ActiveSelf);
        Assert.False(Pause.ActiveSelf);
    }

    [Fact]
    public void Enter_presses_Play_on_the_menu_then_turns_the_help_pages_and_closes_it_on_the_last()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);

        Key(game, Engine.Input.Key.Enter);
        Assert.Equal(VeltraGameManager.GameState.game, game.Manager.gameState);

        GUIManager.ShowTutorialGUI();
        var help = Gui.tutorialGUI!;
        // Counts from 1 because the help opens on page 0: after the first Enter the index is 1,
        // and the loop ends on the last page.
        for (var i = 1; i < help.pages.Length; i++)
        {
            Key(game, Engine.Input.Key.Enter);
            Assert.Equal(i, help.pageIndex);
        }

        Key(game, Engine.Input.Key.Enter);
        Assert.False(Help.ActiveSelf);
        Assert.False(Pause.ActiveSelf);
    }

    [Fact]
    public void Escape_over_a_popup_closes_only_the_popup()
    {
        using var game = Playing();
        ChromaMerge.Game.Util.Util.ShowPopUp("Title", "Message");
        game.Step();

        Key(game, Engine.Input.Key.Escape);

        // The one key press must be used up by the popup and not also reach the pause screen
        // behind it.
        Assert.Null(ChromaMerge.Game.Platform.PopupHost.instance!.Current);
        Assert.False(Pause.ActiveSelf);
    }

    [Fact]
    public void Holding_a_review_button_hides_its_object_until_the_press_ends()
    {
        using var game = Playing();
        var card = ScreensKit.GameOver.FindChild("Card")!;
        // The button is added to the pause button's object, which gives it a place on the screen
        // to press. The object to hide is handed over while the component is being added.
        var peek = ButtonOn(Hud, ScreensBuilder.PauseButtonName).Object.AddComponent<ReviewButton>(r => r.objectToHide = card);
        var at = peek.GetComponent<RectTransform>()!.GetScreenPosition();
        Gui.pauseGUI!.Deactivate();

        // Press and release are sent apart, since a click would end the hold before the hidden
        // card could be seen.
        game.Host.Press(at);
        game.Step();
        Assert.False(card.ActiveSelf);

        // Let go 300 to the right of where it went down: the card must come back when the press
        // ends, even if the pointer has moved away.
        game.Host.Release(at + new System.Numerics.Vector2(300f, 0f));
        game.Step();
        Assert.True(card.ActiveSelf);
    }
}
