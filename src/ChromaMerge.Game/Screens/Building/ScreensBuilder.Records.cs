/*
 * Builds the hidden records window over the menu: tabs, a grid of figures, two chart areas and a
 * close button. It only lays out empty texts and areas; the window component gets references to
 * them, along with the colours, and supplies the contents at run time. That component is created
 * first so the tab and close buttons can bind to it, and its fields are filled once the parts
 * exist.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string RecordsButtonName = "RecordsButton";
    public const string RecordsWindowName = "RecordsWindow";
    public const string RecordsGamesTabName = "RecordsGamesTab";
    public const string RecordsDailyTabName = "RecordsDailyTab";

    /// <summary>
    /// The order here is also the order of the value texts handed to the window, which carry no
    /// captions. Moving or inserting an entry means changing the order in which the window fills
    /// them.
    /// </summary>
    private static readonly string[] RecordsCaptions =
    [
        "GAMES PLAYED", "BEST", "AVERAGE", "MEDIAN", "TOTAL MERGES", "LARGEST MERGE", "LONGEST GAME", "TIME PLAYED",
    ];

    /// <summary>The records window over the menu: two tabs, eight figures, the line chart and the histogram, Close.</summary>
    private static RecordsWindow BuildRecordsWindow(SceneObject menu, float showAnimationDuration)
    {
        var root = Fill(menu, RecordsWindowName);
        root.SetActive(false);
        var window = root.AddComponent<RecordsWindow>();
        var overlay = Solid(Fill(root, "Overlay"), new Color(0f, 0f, 0.02f, 0.62f));
        var panel = Element(root, "Panel", Vector2.Zero, new Vector2(508f, 920f));
        Sliced(panel, UiSprites.Panel, UiPalette.Card);
        Label(panel, "Title", "Records", 36, UiPalette.Text, new Vector2(0f, 412f), new Vector2(420f, 50f), bold: true, shadow: true);

        // Games starts in the accent colour and Daily in the secondary, the same pair given below
        // as the selected and unselected tab colours.
        var games = PillButton(panel, RecordsGamesTabName, "GAMES", UiPalette.Accent, new Vector2(-84f, 356f), new Vector2(160f, 54f), 19,
            window.ShowNormal);
        var daily = PillButton(panel, RecordsDailyTabName, "\u2605 DAILY", UiPalette.Secondary, new Vector2(84f, 356f), new Vector2(160f, 54f), 19,
            window.ShowDaily);

        var values = new List<Text>();
        for (var i = 0; i < RecordsCaptions.Length; i++)
        {
            // Even indexes go left and odd ones right. The integer division runs before the
            // multiplication, so each pair shares a row: i = 5 gives 5 / 2 = 2, hence x 118 and y
            // 296 - 92 = 204. The eighth figure's row ends at 138, right above the note at 128, so
            // a ninth would run into it.
            var at = new Vector2(i % 2 == 0 ? -118f : 118f, 296f - i / 2 * 46f);
            var row = Element(panel, $"Stat_{i}", at, new Vector2(224f, 40f));
            Sliced(row, UiSprites.Panel, UiPalette.CardInset, borderScale: 3f, blocksPointer: false);
            Label(row, "Caption", RecordsCaptions[i], 12, UiPalette.SoftText, new Vector2(-52f, 0f), new Vector2(110f, 20f), alignment: TextAnchor.MiddleLeft);
            values.Add(Label(row, "Value", string.Empty, 19, UiPalette.Text, new Vector2(50f, 0f), new Vector2(110f, 28f),
                alignment: TextAnchor.MiddleRight, bold: true));
        }

        window.statValues = [.. values];
        window.bestNote = Label(panel, RecordsWindow.BestNoteName, string.Empty, 13, UiPalette.SoftText with { A = 0.85f },
            new Vector2(0f, 128f), new Vector2(440f, 18f));
        // Hidden until needed, so setting its text isn't enough: the object must be switched on as
        // well.
        window.bestNote.Object.SetActive(false);
        window.chartTitle = Label(panel, "ChartTitle", string.Empty, 15, UiPalette.SoftText, new Vector2(0f, 100f), new Vector2(420f, 20f), bold: true);
        // An empty area whose rectangle is passed on for the chart to be drawn in. Shifted right
        // by 18, it leaves 72 units of panel on its left and 36 on its right. The histogram area
        // below has the same size and shift, so the two line up.
        window.chartArea = Element(panel, RecordsWindow.ChartName, new Vector2(18f, 8f), new Vector2(400f, 150f)).GetComponent<RectTransform>();
        window.histogramTitle = Label(panel, "HistogramTitle", string.Empty, 15, UiPalette.SoftText, new Vector2(0f, -104f), new Vector2(420f, 20f), bold: true);
        window.histogramArea = Element(panel, RecordsWindow.HistogramName, new Vector2(18f, -206f), new Vector2(400f, 150f)).GetComponent<RectTransform>();

        var close = PillButton(panel, CloseButtonName, "CLOSE", UiPalette.Accent, new Vector2(0f, -386f), new Vector2(220f, 70f), 24,
            window.OnExitButtonClick);

        window.window = panel.GetComponent<RectTransform>();
        window.backgroundOverlay = overlay;
        window.showAnimationDuration = showAnimationDuration;
        window.normalTab = games;
        window.dailyTab = daily;
        window.selectedTabColor = UiPalette.Accent;
        window.tabColor = UiPalette.Secondary;
        // From here to the label colour, the palette is passed in so that the charts match the
        // rest of the interface.
        window.lineColor = UiPalette.Accent;
        window.pointColor = UiPalette.Text;
        window.bestColor = UiPalette.Gold;
        window.barColor = UiPalette.Accent;
        window.axisColor = UiPalette.SoftText;
        window.labelColor = UiPalette.SoftText;
        root.AddComponent<KeyTarget>(k =>
        {
            // The same order as the settings window, which hangs from the same menu canvas.
            k.order = SettingsSortingOrder;
            k.defaultButtons = [close];
            k.cancelButton = close;
        });
        return window;
    }
}
