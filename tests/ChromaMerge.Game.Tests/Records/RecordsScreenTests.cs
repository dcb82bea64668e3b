/*
 * Opens the records window and the daily calendar from the menu and checks what they draw:
 * figures, chart points, histogram, marked days and the place of each mark. The data comes from
 * games really played or from records added directly, and must be in place before the window is
 * opened. Chart parts are counted by the beginning of their object names through Named. Further
 * tests check that open windows stop asking for frames and that an axis ends on a round number.
 */
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Screens;
using ChromaMerge.Game.Tests.Daily;
using ChromaMerge.Game.Tests.Saving;

namespace ChromaMerge.Game.Tests.Records;

public sealed class RecordsScreenTests
{
    private static readonly DateTime Monday = new(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void After_three_games_the_records_show_their_figures_three_points_with_the_best_starred_and_a_histogram_of_three()
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        for (var i = 0; i < 3; i++)
        {
            game.Manager.StartNormalGame();
            DailyChallengeTests.PlayToGameOver(game);
            // Each finished game is followed by a reload, the last one too, so the next match and
            // later the menu start from a fresh scene.
            game.World.Scenes.Reload();
            game.Step(2);
        }

        var games = PlayRecords.Of(game.World).Games;
        Assert.Equal(3, games.Count);
        MainMenuGUI.instance!.OnRecordsButtonClick();
        game.Step(30);
        var window = MainMenuGUI.instance.recordsWindow!;
        Assert.True(window.Object.ActiveInHierarchy);

        Assert.Equal("3", window.statValues[0].Value);
        // Grouped by the invariant culture, so 1234 reads "1,234" whatever the machine's language.
        Assert.Equal(games.Max(g => g.Score).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), window.statValues[1].Value);
        var chart = window.chartArea!.Object;
        Assert.Equal(3, Named(chart, RecordsWindow.PointNamePrefix).Count);
        // Lines join neighbouring points, so three points have two.
        Assert.Equal(2, Named(chart, "Line_").Count);
        var best = Assert.Single(Named(chart, "Best"));
        // Tuples compare by score first and index second, so among equal scores the later game
        // wins: 20, 35, 35 gives index 2. The star must follow the same rule.
        var bestIndex = games.Select((g, i) => (g.Score, i)).Max().i;
        var bestPoint = Named(chart, RecordsWindow.PointNamePrefix + bestIndex).Single();
        Assert.Equal(bestPoint.GetComponent<RectTransform>()!.AnchoredPosition.X, best.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);
        var bars = Named(window.histogramArea!.Object, "Count_");
        // Sums the counts written on the bars, so the check holds however the three scores are
        // spread.
        Assert.Equal(3, bars.Sum(b => int.Parse(b.GetComponent<Text>()!.Value, System.Globalization.CultureInfo.InvariantCulture)));

        // The daily tab has no games yet and says so; the games tab comes back with its three points.
        window.ShowDaily();
        game.Step();
        Assert.Empty(Named(window.chartArea.Object, RecordsWindow.PointNamePrefix));
        Assert.Single(Named(window.chartArea.Object, "Empty"));
        window.ShowNormal();
        game.Step();
        Assert.Equal(3, Named(window.chartArea.Object, RecordsWindow.PointNamePrefix).Count);
    }

    /// <summary>
    /// Today has two games: the first, 70, is the day's result and the second, 90, counts only
    /// towards the best. The streak is 3 because the 2nd, 3rd and 4th each have a game, and today's
    /// pair adds one day, not two.
    /// </summary>
    [Fact]
    public void The_daily_window_marks_the_days_with_a_result_and_shows_todays_result_best_and_streak()
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        var records = PlayRecords.Of(game.World);
        records.Add(new GameRecord(20270102, 40, 3, 5, 100, Monday.AddDays(-2)));
        records.Add(new GameRecord(20270103, 55, 3, 5, 100, Monday.AddDays(-1)));
        records.Add(new GameRecord(20270104, 70, 3, 5, 100, Monday));
        records.Add(new GameRecord(20270104, 90, 3, 5, 100, Monday));

        MainMenuGUI.instance!.OnDailyButtonClick();
        game.Step(30);
        var window = MainMenuGUI.instance.dailyWindow!;
        Assert.True(window.Object.ActiveInHierarchy);
        Assert.Equal(("70", "90", "3"), (window.resultText!.Value, window.bestText!.Value, window.streakText!.Value));
        Assert.Contains("PLAY AGAIN", window.playLabel!.Value, StringComparison.Ordinal);
        var days = DailyResults.CalendarDays(20270104);
        // Relies on the marks standing in the same order as the calendar's days, one for each.
        var marked = days.Where((d, i) => window.cellMarks[i].Value.Length > 0).ToArray();
        Assert.Equal([20270102, 20270103, 20270104], marked);
    }

    // The day numbers sit in the middle of their tiles, and the tick of a day with a result stays on its tile.
    [Fact]
    public void The_calendar_day_numbers_are_centred_in_their_tiles_and_the_ticks_stay_inside_them()
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        PlayRecords.Of(game.World).Add(new GameRecord(20270103, 55, 3, 5, 100, Monday.AddDays(-1)));

        MainMenuGUI.instance!.OnDailyButtonClick();
        game.Step(60);
        var window = MainMenuGUI.instance.dailyWindow!;
        Assert.NotEmpty(window.cellNumbers);
        for (var i = 0; i < window.cellNumbers.Length; i++)
        {
            var number = window.cellNumbers[i];
            // The tile is the number's parent, so the centres are compared within one cell,
            // allowing one unit for rounding.
            var tile = number.Object.Parent!.GetComponent<RectTransform>()!.GetWorldRect();
            var box = number.Object.GetComponent<RectTransform>()!.GetWorldRect();
            Assert.True(number.Alignment is TextAnchor.MiddleCenter, $"day {i} is aligned {number.Alignment}");
            Assert.Equal(tile.Y + tile.Height / 2f, box.Y + box.Height / 2f, 1f);
            Assert.Equal(tile.X + tile.Width / 2f, box.X + box.Width / 2f, 1f);
        }

        var days = DailyResults.CalendarDays(20270104);
        // Returns the index of the one marked day and fails if there are none or several.
        var marked = Assert.Single(Enumerable.Range(0, days.Length), i => window.cellMarks[i].Value.Length > 0);
        Assert.Equal(20270103, days[marked]);
        var markTile = window.cellMarks[marked].Object.Parent!.GetComponent<RectTransform>()!.GetWorldRect();
        var mark = window.cellMarks[marked].Object.GetComponent<RectTransform>()!.GetWorldRect();
        // With both opposite corners inside the tile, the whole rectangle is inside.
        Assert.True(markTile.Contains(mark.Min) && markTile.Contains(mark.Max), $"the tick {mark} leaves its tile {markTile}");
    }

    [Theory]
    [InlineData("records")]
    [InlineData("records, daily tab")]
    [InlineData("daily calendar")]
    public void The_records_and_the_calendar_come_to_rest_once_open(string screen)
    {
        using var folder = new TempFolder();
        using var game = DailyChallengeTests.Launch(folder.Path, Monday);
        var records = PlayRecords.Of(game.World);
        // Even passes make daily games on 20 consecutive days ending on the 4th, as -i / 2 runs
        // from 0 to -19; odd passes make 20 normal games. Both tabs and the calendar are therefore
        // well filled. Scores stay between 10 and 99.
        for (var i = 0; i < 40; i++)
            records.Add(new GameRecord(i % 2 == 0 ? Game.Daily.DailyDay.AddDays(20270104, -i / 2) : 0, 10 + i * 7 % 90, 3, 5, 100, Monday));
        var menu = MainMenuGUI.instance!;
        if (screen == "daily calendar")
            menu.OnDailyButtonClick();
        else
            menu.OnRecordsButtonClick();
        if (screen == "records, daily tab")
            menu.recordsWindow!.ShowDaily();

        Assert.True(SettlesAsAWindow(game), $"The {screen} never came to rest.");
        Assert.True((screen == "daily calendar" ? (GUIWindow)menu.dailyWindow! : menu.recordsWindow!).Object.ActiveInHierarchy);
    }

    // As the window's loop does: a frame while the world cannot rest, a rest while it can; at rest when the world
    // asks for nothing within half a second.
    private static bool SettlesAsAWindow(HeadlessGame game)
    {
        // The limit turns an animation that goes on for ever into a failed test instead of a hang.
        // A rest shorter than half a second, say 0.2, is waited out and the world asked again,
        // since something is still due.
        for (var i = 0; i < 600; i++)
        {
            if (!game.World.CanRest(out var seconds))
                game.Step();
            else if (seconds >= 0.5)
                return true;
            else
                game.Host.Rest(seconds);
        }

        return false;
    }

    /// <summary>
    /// The tops are 2, 5 or 10 times a power of ten. A value already on such a number keeps it, 10
    /// to 10, while 11 goes up to 20; zero still gets 2, so an empty axis has some height.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(299, 500)]
    [InlineData(501, 1000)]
    public void An_axis_ends_on_a_round_number_at_or_above_the_largest_value(int value, int top) =>
        Assert.Equal(top, RecordsWindow.NiceTop(value));

    /// <summary>
    /// Lists matching objects parent before child, in the order of the tree. "Best" has to match in
    /// full, so that longer names beginning with it are not taken for the star.
    /// </summary>
    private static List<SceneObject> Named(SceneObject root, string prefix)
    {
        var found = new List<SceneObject>();
        Walk(root);
        return found;

        void Walk(SceneObject o)
        {
            if (!o.IsDestroyed && o.Name.StartsWith(prefix, StringComparison.Ordinal) && !(prefix == "Best" && o.Name != "Best"))
                found.Add(o);
            // Children are visited even when their parent does not match or is destroyed.
            foreach (var child in o.Transform.Children)
                Walk(child.Object);
        }
    }
}
