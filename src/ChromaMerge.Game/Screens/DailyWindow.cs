using System.Globalization;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Daily;
using ChromaMerge.Game.GameFlow;
using ChromaMerge.Game.Records;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The daily challenge's window on the main menu: today's date, result, best and streak, a calendar of the last
/// five weeks that marks each day with a result (a filled tile with a check, so it reads without its colour), and
/// Play. It shows what the records hold when it opens; nothing in it moves once open.
/// </summary>
public sealed class DailyWindow : GUIWindow
{
    public Text? dateText;
    public Text? resultText;
    public Text? bestText;
    public Text? streakText;
    public Text? playLabel;

    /// <summary>The calendar's days, Monday first, a row per week.</summary>
    public Image[] cellFaces = [];
    public Text[] cellNumbers = [];
    public Text[] cellMarks = [];

    public Color resultColor = Color.White;
    public Color emptyColor = Color.White;
    public Color todayColor = Color.White;

    /// <summary>The day the window last showed.</summary>
    public int ShownDay { get; private set; }

    /// <summary>Fills the window from the records and the clock.</summary>
    public void Refresh()
    {
        var today = DailyDay.Of(World.Services.Utc.UtcNow);
        ShownDay = today;
        var results = new DailyResults(PlayRecords.Of(World).Games);
        Set(dateText, DailyDay.Display(today));
        Set(resultText, Score(results.Result(today)));
        Set(bestText, Score(results.Best(today)));
        Set(streakText, results.Streak(today).ToString(CultureInfo.InvariantCulture));
        var resumes = SaveSlot.Daily(today).HasToResume(World.Services.Preferences);
        Set(playLabel, resumes ? "\u25B6  RESUME" : results.HasResult(today) ? "\u25B6  PLAY AGAIN" : "\u25B6  PLAY");

        var days = DailyResults.CalendarDays(today);
        for (var i = 0; i < days.Length && i < cellFaces.Length; i++)
        {
            var day = days[i];
            var has = results.HasResult(day);
            var future = day > today;
            cellFaces[i].Color = has ? resultColor : day == today ? todayColor : emptyColor with { A = future ? emptyColor.A * 0.35f : emptyColor.A };
            if (i < cellNumbers.Length)
            {
                cellNumbers[i].Value = DailyDay.Date(day).Day.ToString(CultureInfo.InvariantCulture);
                cellNumbers[i].Color = cellNumbers[i].Color with { A = future ? 0.35f : 1f };
            }

            if (i < cellMarks.Length)
                cellMarks[i].Value = has ? "\u2713" : "";
        }
    }

    public void OnPlayButtonClick()
    {
        Object.SetActive(false);
        if (VeltraGameManager.instance.Exists())
            VeltraGameManager.instance.StartDaily();
        else
            World.Log.Warning("Daily pressed without a game manager.");
    }

    private static string Score(int? score) => score is { } s ? s.ToString("N0", CultureInfo.InvariantCulture) : "\u2014";

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
