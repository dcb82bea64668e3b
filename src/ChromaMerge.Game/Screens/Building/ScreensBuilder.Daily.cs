/*
 * Builds the daily challenge window as a switched-off object under the menu and wires it to a
 * DailyWindow component. BuildDailyWindow makes that component first, then lays out the panel,
 * handing each text, button label and colour to the component's fields as it goes. BuildCalendar
 * adds the day grid and passes it over as three arrays that share one index. StatColumn makes one
 * caption and value pair, which the game-over card uses too. Layout only happens here: the texts
 * that depend on the day are created empty.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Records;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string DailyButtonName = "DailyButton";
    public const string DailyWindowName = "DailyWindow";
    public const string DailyPlayButtonName = "DailyPlayButton";
    /// <summary>
    /// The key handling order is the same as the settings panel's, so a change to that constant
    /// moves this window with it.
    /// </summary>
    public const int DailySortingOrder = SettingsSortingOrder;

    /// <summary>
    /// A 44-unit cell on a 50-unit pitch leaves 6 units between neighbouring days.
    /// </summary>
    private const float CalendarPitch = 50f;
    private const float CalendarCell = 44f;

    /// <summary>
    /// Indexed by calendar column, so it needs seven entries, and the week starts on Monday.
    /// </summary>
    private static readonly string[] WeekdayLetters = ["M", "T", "W", "T", "F", "S", "S"];

    /// <summary>The daily challenge's window over the menu: the day, its result, best and streak, the calendar and Play.</summary>
    private static DailyWindow BuildDailyWindow(SceneObject menu, float showAnimationDuration)
    {
        // The component has to exist before the panel's buttons, because they take its methods as
        // their press handlers.
        var root = Fill(menu, DailyWindowName);
        root.SetActive(false);
        var window = root.AddComponent<DailyWindow>();
        var overlay = Solid(Fill(root, "Overlay"), new Color(0f, 0f, 0.02f, 0.62f));
        var panel = Element(root, "Panel", Vector2.Zero, new Vector2(460f, 740f));
        Sliced(panel, UiSprites.Panel, UiPalette.Card);

        Label(panel, "Title", "Daily Challenge", 36, UiPalette.Text, new Vector2(0f, 318f), new Vector2(420f, 50f), bold: true, shadow: true);
        window.dateText = Label(panel, "Date", string.Empty, 20, UiPalette.Gold, new Vector2(0f, 278f), new Vector2(420f, 28f), bold: true);
        Label(panel, "Rule", "The same shapes for every player today \u00B7 no undo, no continue", 14, UiPalette.SoftText,
            new Vector2(0f, 250f), new Vector2(430f, 22f));

        // The columns are 140 wide and stand 140 apart, so the three fill 420 of the panel's 460
        // units without overlapping. A longer caption or a fourth column needs new spacing.
        window.resultText = StatColumn(panel, "Result", "RESULT", new Vector2(-140f, 196f));
        window.bestText = StatColumn(panel, "Best", "TODAY'S BEST", new Vector2(0f, 196f));
        window.streakText = StatColumn(panel, "Streak", "STREAK", new Vector2(140f, 196f));

        BuildCalendar(panel, window, new Vector2(0f, 20f));
        Label(panel, "Legend", "\u2713 a day with a result \u00B7 the first game of a day counts", 14, UiPalette.SoftText,
            new Vector2(0f, -160f), new Vector2(430f, 22f));

        var play = PillButton(panel, DailyPlayButtonName, "\u25B6  PLAY", UiPalette.Accent, new Vector2(0f, -236f), new Vector2(280f, 84f), 32,
            window.OnPlayButtonClick);
        // The window root was switched off above, so its children count as inactive, and a search
        // that left those out would miss the label.
        window.playLabel = play.Object.GetComponentInChildren<Text>(includeInactive: true);
        var close = PillButton(panel, CloseButtonName, "CLOSE", UiPalette.Secondary, new Vector2(0f, -322f), new Vector2(200f, 62f), 22,
            window.OnExitButtonClick);

        window.window = panel.GetComponent<RectTransform>();
        window.backgroundOverlay = overlay;
        window.showAnimationDuration = showAnimationDuration;
        window.resultColor = UiPalette.SoundOn;
        window.emptyColor = UiPalette.CardInset;
        window.todayColor = UiPalette.Secondary;
        // Play comes before Close among the default buttons, and Close doubles as the cancel
        // button.
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = DailySortingOrder;
            k.defaultButtons = [play, close];
            k.cancelButton = close;
        });
        return window;
    }

    /// <summary>A small caption over a large value; returns the value's text.</summary>
    private static Text StatColumn(SceneObject parent, string name, string caption, Vector2 at, int size = 30, Color? color = null)
    {
        // The given point lies between the two texts: for a y of 196 the caption is centred at 216
        // and the value at 186.
        Label(parent, name + "Label", caption, 14, UiPalette.SoftText, at + new Vector2(0f, 20f), new Vector2(140f, 20f));
        return Label(parent, name + "Text", string.Empty, size, color ?? UiPalette.Text, at + new Vector2(0f, -10f), new Vector2(140f, 40f),
            bold: true, shadow: true);
    }

    private static void BuildCalendar(SceneObject panel, DailyWindow window, Vector2 centre)
    {
        // One row more than the weeks is reserved for the weekday letters.
        var weeks = DailyResults.CalendarWeeks;
        var calendar = Element(panel, "Calendar", centre, new Vector2(7f * CalendarPitch, (weeks + 1) * CalendarPitch));
        // Centre of the top row, measured from the calendar's middle. With five weeks, for
        // example, six rows are 300 tall, so the top row is at 150 - 25 = 125.
        var top = (weeks + 1) * CalendarPitch / 2f - CalendarPitch / 2f;
        for (var column = 0; column < 7; column++)
        {
            // Column 3 is the middle one, so the centres run from -150 to 150.
            Label(calendar, $"Weekday_{column}", WeekdayLetters[column], 15, UiPalette.SoftText,
                new Vector2((column - 3f) * CalendarPitch, top + 8f), new Vector2(CalendarPitch, 20f), bold: true);
        }

        // The three lists are filled in step, week by week, so a day's face, number and mark all
        // have the index week * 7 + column.
        var faces = new List<Image>();
        var numbers = new List<Text>();
        var marks = new List<Text>();
        for (var week = 0; week < weeks; week++)
        {
            for (var column = 0; column < 7; column++)
            {
                // Rows go downwards, the first week one pitch below the letters. The extra 6 units
                // lift the grid, so its first row is 44 below the top row's centre.
                var at = new Vector2((column - 3f) * CalendarPitch, top - (week + 1) * CalendarPitch + 6f);
                var cell = Element(calendar, $"Day_{week}_{column}", at, new Vector2(CalendarCell, CalendarCell));
                faces.Add(Sliced(cell, UiSprites.Button, UiPalette.CardInset, borderScale: 2.4f, blocksPointer: false));
                numbers.Add(Label(cell, "Number", string.Empty, 15, UiPalette.Text, Vector2.Zero, new Vector2(CalendarCell, 20f), bold: true));
                // The tick goes in the corner so the number keeps the middle.
                marks.Add(Label(cell, "Mark", string.Empty, 14, UiPalette.Text, new Vector2(12f, 12f), new Vector2(16f, 16f), bold: true, shadow: true));
            }
        }

        window.cellFaces = [.. faces];
        window.cellNumbers = [.. numbers];
        window.cellMarks = [.. marks];
    }
}
