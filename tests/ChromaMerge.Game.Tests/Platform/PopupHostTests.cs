/*
 * Drives modal dialogs inside a headless game and checks what they show, which callbacks run and
 * what input reaches the game behind them. A typical test builds a game, shows a dialog, steps
 * once so that its objects can be found by name, then sends keys or clicks and reads the results.
 * Callbacks add words to a list, so one comparison checks both which ran and in what order. The
 * dialog is reached through the static PopupHost.instance, so the helpers look at whichever host
 * is current. The last tests cover line wrapping and the fit of oversized texts.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Pieces;
using ChromaMerge.Game.Platform;
using ChromaMerge.Game.Scenes;
using ChromaMerge.Game.Screens.Building;
using ChromaMerge.Game.Tests.Pieces;
using ChromaMerge.Game.Tests.Screens;
using static ChromaMerge.Game.Util.Util;

namespace ChromaMerge.Game.Tests.Platform;

public sealed class PopupHostTests
{
    /// <summary>
    /// Looked up afresh on each use, so a test that must compare hosts across a scene load keeps
    /// its own copy first.
    /// </summary>
    private static PopupHost Host => PopupHost.instance ?? throw new InvalidOperationException("No popup host.");

    /// <summary>
    /// The index is zero-based and follows the order of the AddAction calls: the first action added
    /// is button 0.
    /// </summary>
    private static Button ActionButton(int index) =>
        ScreensKit.ButtonOn(Host.ShownDialog ?? throw new InvalidOperationException("No dialog shown."), PopupHost.ActionNamePrefix + index);

    /// <summary>
    /// Walks from the dialog to its panel to the named child. A missing link anywhere ends in the
    /// exception, while an empty text is returned as it is, because it is not null.
    /// </summary>
    private static string TextOf(string name) =>
        Host.ShownDialog?.FindChild(PopupHost.PanelName)?.FindChild(name)?.GetComponent<Text>()?.Value
        ?? throw new InvalidOperationException($"No text '{name}'.");

    /// <summary>A menu waiting for Play, with a three-button dialog that records what happened.</summary>
    private static (HeadlessGame Game, List<string> Calls, PopupDialog Dialog) MenuWithDialog(int? defaultIndex = null)
    {
        // Without play at launch the game stays on the menu, which the test of the Play button
        // below relies on.
        var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var calls = new List<string>();
        var dialog = new PopupDialog("We're sad", "Please send us an email");
        string[] titles = ["No", "Maybe", "Yes"];
        for (var i = 0; i < titles.Length; i++)
        {
            // A fresh local for each pass gives each callback its own title. Capturing i instead
            // would leave all three callbacks with the loop's final value, 3, which is past the
            // end of the array.
            var title = titles[i];
            // Comparing with a null defaultIndex yields false for each i, so no button is marked
            // as the default.
            dialog.AddAction(title, () => calls.Add(title), isDefault: i == defaultIndex);
        }

        dialog.SetDismissCallback(() => calls.Add("dismissed"));
        Assert.True(dialog.Show());
        // The dialog's buttons and texts are looked up only after this step.
        game.Step();
        return (game, calls, dialog);
    }

    [Fact]
    public void The_dialog_shows_its_title_message_and_buttons_in_the_order_they_were_added()
    {
        var (game, _, dialog) = MenuWithDialog();
        // A variable from a tuple deconstruction cannot be declared with using, so this second
        // name disposes the game when the test ends.
        using var _g = game;

        Assert.Same(dialog, Host.Current);
        Assert.Equal("We're sad", TextOf(PopupHost.TitleName));
        Assert.Equal("Please send us an email", TextOf(PopupHost.MessageName));
        var labels = Enumerable.Range(0, 3).Select(i => ActionButton(i).Object.FindChild("Label")!.GetComponent<Text>()!.Value);
        Assert.Equal(["No", "Maybe", "Yes"], labels);
        // Compared with its own sorted copy, the list matches only when X does not fall from one
        // button to the next, which means left to right in order of adding.
        var xs = Enumerable.Range(0, 3).Select(i => ActionButton(i).GetComponent<RectTransform>()!.GetScreenPosition().X).ToList();
        Assert.Equal(xs.Order(), xs);
    }

    [Theory]
    [InlineData(0, "No")]
    [InlineData(1, "Maybe")]
    [InlineData(2, "Yes")]
    public void A_click_on_a_button_closes_the_dialog_and_runs_that_button_alone(int index, string expected)
    {
        var (game, calls, _) = MenuWithDialog();
        using var _g = game;

        ScreensKit.Click(game, ActionButton(index));

        Assert.Equal([expected], calls);
        Assert.Null(Host.Current);
        // Current is null straight after the click, but the scene object is looked for one step
        // later. Inactive objects are searched too, so a dialog that was merely hidden would fail
        // here.
        game.Step();
        Assert.Null(game.World.Find(PopupHost.DialogName, includeInactive: true));
    }

    /// <summary>
    /// With no default marked, Enter falls to the first button, "No"; with index 2 marked it runs
    /// "Yes". Escape runs the dismiss callback even though "Maybe" is the default, and no button's
    /// callback with it.
    /// </summary>
    [Theory]
    [InlineData(null, Key.Enter, "No")]
    [InlineData(2, Key.Enter, "Yes")]
    [InlineData(1, Key.Escape, "dismissed")]
    public void Enter_presses_the_default_button_and_Escape_dismisses(int? defaultIndex, Key key, string expected)
    {
        var (game, calls, _) = MenuWithDialog(defaultIndex);
        using var _g = game;

        game.Host.PressKey(key);
        game.Step();

        Assert.Equal([expected], calls);
        Assert.Null(Host.Current);
    }

    [Fact]
    public void A_click_outside_the_card_dismisses_and_a_click_on_the_card_itself_does_not()
    {
        var (game, calls, _) = MenuWithDialog();
        using var _g = game;
        var panel = Host.ShownDialog!.FindChild(PopupHost.PanelName)!.GetComponent<RectTransform>()!;
        // The panel's size is in canvas units and the click in screen pixels, hence the scale
        // factor: a card 200 units high at scale 2 is clicked 120 pixels away from its position.
        var onCard = panel.GetScreenPosition() + new Vector2(0f, panel.Size.Y * 0.3f * panel.Canvas!.ScaleFactor);

        ClickAt(game, onCard);
        Assert.Empty(calls);
        Assert.NotNull(Host.Current);

        // Ten pixels in from two window edges is far enough from the card to count as outside it.
        ClickAt(game, new Vector2(10f, game.World.ScreenHeight - 10f));
        Assert.Equal(["dismissed"], calls);
        Assert.Null(Host.Current);
    }

    [Fact]
    public void While_the_dialog_is_up_a_press_on_a_screen_button_below_does_nothing()
    {
        var (game, calls, _) = MenuWithDialog();
        using var _g = game;

        // The press lands on Play's place but is taken as a click outside the card: the dialog is
        // dismissed and the game state stays at menu.
        ScreensKit.Click(game, ScreensKit.Menu, ScreensBuilder.PlayButtonName);

        Assert.Equal(VeltraGameManager.GameState.menu, game.Manager.gameState);
        Assert.Equal(["dismissed"], calls);
    }

    [Fact]
    public void While_the_dialog_is_up_a_press_on_an_offered_shape_takes_nothing()
    {
        using var game = PieceKit.Started();
        var shape = PieceKit.Spawner.spawnedTetrimos.First(t => t.Exists())!;
        ShowPopUp("Chroma Merge", "Hello");
        game.Step();

        game.Host.PressAt(shape.Transform.Position);
        // Several steps with the button held give a drag the chance to begin, so the check below
        // does not pass merely because it came too early.
        game.Step(3);

        Assert.False(InputHandler.instance!.isDragging);
        Assert.True(PieceKit.Settled(shape));
        // Releasing where the pointer already is adds no movement, so the shape must still be
        // settled after both halves of the click.
        game.Host.Release(game.World.Pointer.ScreenPosition);
        game.Step();
        Assert.True(PieceKit.Settled(shape));
    }

    [Fact]
    public void Keys_go_to_the_dialog_alone_while_it_is_up_and_to_the_screens_again_after()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        // Stands for a screen that listens to the keyboard, and counts the Escape presses that get
        // through.
        var probe = game.World.CreateObject("probe").AddComponent<EscapeProbe>();
        game.Step(2);
        ShowPopUp("Chroma Merge", "Hello");
        game.Step();

        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.Null(Host.Current);
        // The frame in which Escape closes the dialog must not pass the same press on to the
        // screens; the second press, with no dialog up, is counted once.
        Assert.Equal(0, probe.seen);

        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.Equal(1, probe.seen);
    }

    [Fact]
    public void A_dialog_shown_while_another_is_up_waits_and_one_opened_by_a_button_goes_first()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        var calls = new List<string>();
        // Built here but shown only from First's button, so it asks for its turn after Second is
        // already waiting.
        var followUp = new PopupDialog("Follow-up", "from the button").AddAction("Ok", () => calls.Add("follow-up"));
        new PopupDialog("First", "asks").AddAction("Next", () => followUp.Show()).Show();
        new PopupDialog("Second", "waiting").AddAction("Ok", () => calls.Add("second")).Show();
        game.Step();
        // The dialog on screen is not counted: First is current and Second alone waits.
        Assert.Equal(1, Host.WaitingCount);

        ScreensKit.Click(game, ActionButton(0));
        // A dialog shown from within a button's callback goes ahead of those already queued, so
        // the order is First, Follow-up, Second.
        Assert.Same(followUp, Host.Current);
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.Equal("Second", Host.Current?.Title);
        game.Host.PressKey(Key.Enter);
        game.Step();

        Assert.Equal(["follow-up", "second"], calls);
        Assert.Null(Host.Current);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_next_dialog_still_opens()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        // The exception is thrown while the dialog is being closed by its button. It must end up
        // in the log and not stop the queue, or Second would never appear.
        new PopupDialog("First", "boom").AddAction("Ok", () => throw new InvalidOperationException("boom")).Show();
        ShowPopUp("Second", "after");
        game.Step();

        game.Host.PressKey(Key.Enter);
        game.Step();

        Assert.True(game.Host.Log.Contains("boom"));
        Assert.Equal("Second", Host.Current?.Title);
    }

    [Fact]
    public void ShowPopUp_has_one_Ok_button_that_only_closes_it()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);

        ShowPopUp("Chroma Merge", "There are no pieces on the grid!");
        game.Step();

        Assert.Equal(["Ok"], Host.Current!.Actions.Select(a => a.Title));
        Assert.Equal("There are no pieces on the grid!", TextOf(PopupHost.MessageName));
        ScreensKit.Click(game, ActionButton(0));
        Assert.Null(Host.Current);
    }

    [Fact]
    public void The_dialog_stays_up_across_a_scene_load_and_the_new_scene_adds_no_second_host()
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        // Kept from before the load, so that the check below can tell the surviving host from a
        // replacement.
        var host = Host;
        ShowPopUp("Chroma Merge", "Still here");

        game.World.Scenes.LoadNow(GameScene.Name);
        game.Step(2);

        Assert.Same(host, PopupHost.instance);
        Assert.Equal("Still here", Host.Current?.Message);
        // The name is counted among the root objects, since a second host could exist without
        // taking over the static instance.
        Assert.Single(game.World.GetRootObjects(), o => o.Name == PopupHost.ObjectName);
    }

    /// <summary>
    /// At 9 characters "one two" fits, but "three four" needs 10 and is split. The emoji takes two
    /// UTF-16 units: after "a" it would make 3 against a limit of 2, so it moves whole to the next
    /// line instead of being cut in half. An empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("abcdefghij", 4, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond line", 20, new[] { "first", "second line" })]
    [InlineData("", 5, new[] { "" })]
    [InlineData("a\U0001F600bc", 2, new[] { "a", "\U0001F600", "bc" })]
    public void Messages_wrap_at_spaces_and_cut_only_words_longer_than_a_line(string text, int max, string[] expected) =>
        Assert.Equal(expected, TextWrap.Lines(text, max));

    /// <summary>
    /// Steps between press and release, so the game meets them in separate frames, and once more so
    /// that the release is handled before the caller checks.
    /// </summary>
    private static void ClickAt(HeadlessGame game, Vector2 at)
    {
        game.Host.Press(at);
        game.Step();
        game.Host.Release(at);
        game.Step();
    }

    private sealed class EscapeProbe : Component
    {
        public int seen;

        protected override void OnTick()
        {
            if (World.Keyboard.WentDown(Key.Escape))
                seen++;
        }
    }

    // Text from outside (a push message, a file name in a share error) can be any size: the box wraps it by the widths
    // it draws at, title too, and stays within the window, its title and buttons on screen.
    [Theory]
    [InlineData("a long title")]
    [InlineData("a very long word")]
    [InlineData("two hundred lines")]
    [InlineData("a long word in the title")]
    public void A_dialog_of_any_size_wraps_by_measured_widths_and_keeps_its_title_and_buttons_in_the_window(string kind)
    {
        using var game = new HeadlessGame(playAtLaunch: false);
        game.Step(2);
        // Each kind strains one limit: a title of many words, a message with no space to break at,
        // more lines than the window holds, and, in the default arm, a title that is a single word
        // of 60 letters.
        var (title, message) = kind switch
        {
            "a long title" => ("Chroma Merge has a message for you", "Hello"),
            "a very long word" => ("News", new string('W', 1024)),
            "two hundred lines" => ("News", string.Join('\n', Enumerable.Range(1, 200).Select(i => $"Line {i}"))),
            _ => (new string('M', 60), "Hello"),
        };
        var dialog = new PopupDialog(title, message).AddAction("OK");
        Assert.True(dialog.Show());
        game.Step(20);

        var measure = TextMeasure.Of(game.World);
        var panel = Host.ShownDialog!.FindChild(PopupHost.PanelName)!;
        var inner = panel.GetComponent<RectTransform>()!.SizeDelta.X - 60f;
        // Sizes and weights must be those the dialog draws with; otherwise the widths measured
        // here would belong to different text.
        foreach (var (name, size, bold) in new[] { (PopupHost.TitleName, 30, true), (PopupHost.MessageName, 23, false) })
        {
            var text = TextOf(name);
            // The shown text carries its wraps as newlines, so each piece is one drawn line. The
            // 0.01 absorbs floating-point rounding.
            Assert.All(text.Split('\n'), line => Assert.True(measure.Width(line, size, bold) <= inner + 0.01f, $"{name} line '{line}' runs past the panel"));
        }

        var screen = new UiRect(0f, 0f, game.World.ScreenWidth, game.World.ScreenHeight);
        foreach (var part in new[] { panel, panel.FindChild(PopupHost.TitleName)!, ActionButton(0).Object })
        {
            var rect = part.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.Y >= screen.Y && rect.YMax <= screen.YMax && rect.X >= screen.X && rect.XMax <= screen.XMax, $"{part.Name} at {rect} leaves the window");
        }

        // Compares the start alone, as a very long message need not be shown in full; what is kept
        // must begin at the message's beginning.
        Assert.StartsWith(kind == "two hundred lines" ? "Line 1\nLine 2" : kind == "a very long word" ? "WWW" : "Hello", TextOf(PopupHost.MessageName));
    }
}
