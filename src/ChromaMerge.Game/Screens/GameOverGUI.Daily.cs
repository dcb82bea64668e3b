using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Records;
using ChromaMerge.Game.Sharing;

namespace ChromaMerge.Game.Screens;

public sealed partial class GameOverGUI
{
    public const string GameOverTitle = "GAME OVER";
    public const string DailyTitle = "DAILY CHALLENGE";

    public Text? titleText;

    /// <summary>The score's caption; a new best's tag takes its place.</summary>
    public SceneObject? scoreCaption;

    /// <summary>Shown under a normal game: the best score.</summary>
    public SceneObject? normalInfo;

    /// <summary>Shown under a daily challenge: its day, the day's result and best, and the streak.</summary>
    public SceneObject? dailyInfo;

    public Text? dailyDayText;
    public Text? dailyResultText;
    public Text? dailyBestText;
    public Text? dailyStreakText;

    /// <summary>Shown when this game set a new best (the normal game's, or the daily challenges').</summary>
    public SceneObject? newBestBadge;

    /// <summary>The daily challenge this card shows the end of; 0 for a normal game.</summary>
    public int ShownDay { get; private set; }

    /// <summary>Fills the card for the game that just ended.</summary>
    public void ShowGameKind()
    {
        var manager = VeltraGameManager.instance;
        var day = manager.Exists() ? manager.slot.Day : 0;
        ShownDay = day;
        var newBest = ScoreHandler.instance.Exists() && ScoreHandler.instance.highscoreScoredInThisSession;
        newBestBadge?.SetActive(newBest);
        scoreCaption?.SetActive(!newBest);
        if (titleText is not null)
        {
            titleText.Value = day != 0 ? DailyTitle : GameOverTitle;
            // The daily's day goes under a smaller title.
            titleText.FontSize = day != 0 ? 34 : 42;
            titleText.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0f, day != 0 ? 318f : 312f);
        }
        normalInfo?.SetActive(day == 0);
        dailyInfo?.SetActive(day != 0);
        if (day == 0)
            return;
        var results = new DailyResults(PlayRecords.Of(World).Games);
        var today = manager!.Today;
        Set(dailyDayText, DailyDay.Display(day));
        Set(dailyResultText, Score(results.Result(day)));
        Set(dailyBestText, Score(results.Best(day)));
        Set(dailyStreakText, results.Streak(Math.Max(day, today)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The daily's short text result: the game, the day, the score and the streak with a symbol per day of the
    /// last week (● a day with a result, ○ one without), oldest first.
    /// </summary>
    public static string DailyShareText(string productName, int day, int score, DailyResults results)
    {
        ArgumentNullException.ThrowIfNull(productName);
        ArgumentNullException.ThrowIfNull(results);
        var week = string.Concat(Enumerable.Range(0, 7).Select(i => results.HasResult(DailyDay.AddDays(day, i - 6)) ? "\u25CF" : "\u25CB"));
        var streak = results.Streak(day);
        return string.Create(CultureInfo.InvariantCulture,
            $"{productName} daily {DailyDay.Iso(day)}: {score} points\nStreak {streak} {week}");
    }

    private void ShareDaily(int day)
    {
        var score = ScoreHandler.instance.Exists() ? ScoreHandler.instance.score : 0;
        var text = DailyShareText(World.Services.App.ProductName, day, score, new DailyResults(PlayRecords.Of(World).Games));
        ScoreShare.ShareWithCard(World, text);
    }

    private static string Score(int? score) => score is { } s ? s.ToString("N0", CultureInfo.InvariantCulture) : "\u2014";

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
