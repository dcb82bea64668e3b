/*
 * Checks the figures in the records window that depend on more than the recorded games: the best
 * score kept in the prefs, the words of an empty chart and the labels of the chart's axis. Each
 * test launches a game on a temporary folder, fills the prefs or the records, and only then opens
 * the window through the menu, so that the window is built from that data. Texts are found by
 * object name, leaving out destroyed objects that a redraw may have left in the tree.
 */
using System.Globalization;
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tests.Daily;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Records;

/// <summary>What the records window says beside the records file: the best the menu shows, an empty chart's words, the chart's axis.</summary>
public sealed class RecordsFiguresTests
{
    /// <summary>
    /// The same day as 20270104, the number given to the daily records below.
    /// </summary>
    private static readonly DateTime Monday = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Goes through the menu's own button and needs the menu to be up. The thirty steps give the
    /// window time to open, and the last one lets a change of tab take effect before texts are
    /// read.
    /// </summary>
    private static RecordsWindow Open(HeadlessGame game, bool daily)
    {
        MainMenuGUI.instance!.OnRecordsButtonClick();
        game.Step(30);
        var window = MainMenuGUI.instance.recordsWindow!;
        if (daily)
            window.ShowDaily();
        game.Step();
        return window;
    }

    /// <summary>
    /// Gives null when no active text has the name, which is how a test sees that a note is absent.
    /// </summary>
    private static Text? Line(RecordsWindow window, string name) =>
        window.Object.GetComponentsInChildren<Text>(includeInactive: false).FirstOrDefault(t => t.Object.Name == name && !t.Object.IsDestroyed);

    // A device that played before the records file existed: the prefs know its best, the records nothing (or less).
    [Theory]
    [InlineData(false, 85, new int[0], "85")]
    [InlineData(false, 85, new[] { 40, 12 }, "85")]
    [InlineData(true, 60, new[] { 30 }, "60")]
    [InlineData(false, 20, new[] { 40, 12 }, "40")]
    [InlineData(false, 0, new int[0], "0")]
    public void Best_is_the_best_the_menu_shows_and_the_window_says_when_it_comes_from_games_it_does_not_hold(
        bool daily, int storedBest, int[] recorded, string shownBest)
    {
        // Declared before the game, so it is disposed after it: the folder outlasts whatever still
        // uses its files.
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday, prefs =>
            prefs.SetInt(daily ? ScoreHandler.DailyHighScoreKey : ScoreHandler.HighScoreKey, storedBest));
        var records = PlayRecords.Of(game.World);
        foreach (var score in recorded)
            records.Add(new GameRecord(daily ? 20270104 : 0, score, 3, 5, 100, Monday));

        var window = Open(game, daily);

        Assert.Equal(recorded.Length.ToString(CultureInfo.InvariantCulture), window.statValues[0].Value);
        Assert.Equal(shownBest, window.statValues[1].Value);
        // DefaultIfEmpty lets Max work with no games. A stored 85 against 40 and 12 counts as
        // coming from elsewhere, 20 against 40 does not, and neither does 0 against nothing, as
        // the comparison is strict.
        var fromElsewhere = storedBest > recorded.DefaultIfEmpty(0).Max();
        var note = Line(window, RecordsWindow.BestNoteName);
        Assert.Equal(fromElsewhere, note is not null);
        if (note is not null)
            Assert.Contains("BEST", note.Value, StringComparison.Ordinal);
        // Recorded games alone make the averages and the charts.
        Assert.Equal(recorded.Length == 0 ? 0 : recorded.Average(), window.Summary.Average, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_chart_and_histogram_say_so_in_the_middle_of_the_panel(bool daily)
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);

        var window = Open(game, daily);

        // Centres are compared across the screen only, within half a pixel; the height of the
        // words is left open.
        var panel = window.window!.ScreenRect.Center.X;
        foreach (var area in new[] { window.chartArea!, window.histogramArea! })
        {
            var empty = area.Object.GetComponentsInChildren<Text>().Single(t => t.Object.Name == "Empty" && !t.Object.IsDestroyed);
            Assert.Equal(panel, empty.GetComponent<RectTransform>()!.ScreenRect.Center.X, 0.5f);
        }
    }

    /// <summary>
    /// A lone game is both first and last, so it gets the right-hand label alone. With 64 games the
    /// chart holds the last 50, so its left end is 49 games back, not 63.
    /// </summary>
    [Theory]
    [InlineData(1, null, "last game")]
    [InlineData(2, "1 game earlier", "last game")]
    [InlineData(3, "2 games earlier", "last game")]
    [InlineData(50, "49 games earlier", "last game")]
    [InlineData(64, "49 games earlier", "last game")]
    public void The_charts_axis_counts_back_from_the_last_game(int games, string? first, string last)
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        var records = PlayRecords.Of(game.World);
        for (var i = 0; i < games; i++)
            records.Add(new GameRecord(0, 10 + i % 7, 3, 5, 100, Monday));

        var window = Open(game, daily: false);

        var labels = window.chartArea!.Object.GetComponentsInChildren<Text>().Where(t => !t.Object.IsDestroyed).ToList();
        // Null when the label is missing, but an exception when there are two, so a label left
        // over from an earlier drawing would be noticed.
        var xFirst = labels.SingleOrDefault(t => t.Object.Name == "XFirst");
        var xLast = labels.Single(t => t.Object.Name == "XLast");
        Assert.Equal(first, xFirst?.Value);
        Assert.Equal(last, xLast.Value);
        var points = window.chartArea.Object.GetComponentsInChildren<RectTransform>()
            .Count(r => r.Object.Name.StartsWith(RecordsWindow.PointNamePrefix, StringComparison.Ordinal) && !r.Object.IsDestroyed);
        Assert.Equal(Math.Min(games, RecordsSummary.ChartScores), points);
    }
}
