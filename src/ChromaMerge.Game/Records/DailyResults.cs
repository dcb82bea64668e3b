using ChromaMerge.Game.Daily;

namespace ChromaMerge.Game.Records;

/// <summary>
/// The daily challenges as the records hold them. A day's result is its first finished attempt, whatever the
/// clock did afterwards: a later attempt, or one made after the clock was set back to a day already played,
/// only counts towards that day's best.
/// </summary>
public sealed class DailyResults
{
    /// <summary>The calendar shows this many weeks, today's last.</summary>
    public const int CalendarWeeks = 5;

    private readonly Dictionary<int, (int Result, int Best, int Attempts)> _days = [];

    public DailyResults(IEnumerable<GameRecord> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        foreach (var game in games)
        {
            if (!game.IsDaily)
                continue;
            _days[game.Day] = _days.TryGetValue(game.Day, out var known)
                ? (known.Result, Math.Max(known.Best, game.Score), known.Attempts + 1)
                : (game.Score, game.Score, 1);
        }
    }

    public int DaysPlayed => _days.Count;

    public bool HasResult(int day) => _days.ContainsKey(day);

    /// <summary>The day's result (its first finished attempt), or null before one.</summary>
    public int? Result(int day) => _days.TryGetValue(day, out var d) ? d.Result : null;

    /// <summary>The best of all the day's finished attempts, or null before one.</summary>
    public int? Best(int day) => _days.TryGetValue(day, out var d) ? d.Best : null;

    public int Attempts(int day) => _days.TryGetValue(day, out var d) ? d.Attempts : 0;

    /// <summary>
    /// Consecutive days with a result up to <paramref name="today"/>; a streak that reached yesterday still stands
    /// while today has no result yet.
    /// </summary>
    public int Streak(int today)
    {
        if (!DailyDay.IsValid(today))
            return 0;
        var day = HasResult(today) ? today : DailyDay.AddDays(today, -1);
        var streak = 0;
        while (HasResult(day))
        {
            streak++;
            if (!DailyDay.TryDate(day, out var date) || date == DateOnly.MinValue)
                break;
            day = DailyDay.Of(date.AddDays(-1));
        }

        return streak;
    }

    /// <summary>
    /// The calendar's days, Monday first, <see cref="CalendarWeeks"/> weeks ending with the week of
    /// <paramref name="today"/>; days after today are in it (and have no result).
    /// </summary>
    public static int[] CalendarDays(int today)
    {
        var date = DailyDay.Date(today);
        var sinceMonday = ((int)date.DayOfWeek + 6) % 7;
        var first = date.AddDays(-sinceMonday - 7 * (CalendarWeeks - 1));
        var days = new int[CalendarWeeks * 7];
        for (var i = 0; i < days.Length; i++)
            days[i] = DailyDay.Of(first.AddDays(i));
        return days;
    }
}
