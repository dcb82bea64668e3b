using System.Globalization;

namespace ChromaMerge.Game.Daily;

/// <summary>
/// A UTC day as the daily challenge names it: the number yyyymmdd (20270104), readable in the files and the
/// same for every player on that day whatever their time zone. Also the seed of the day's shapes.
/// </summary>
public static class DailyDay
{
    /// <summary>The day of <paramref name="utc"/>, read as UTC.</summary>
    public static int Of(DateTime utc)
    {
        var day = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc;
        return day.Year * 10000 + day.Month * 100 + day.Day;
    }

    public static int Of(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>Whether <paramref name="day"/> names a real date.</summary>
    public static bool IsValid(int day) => TryDate(day, out _);

    public static bool TryDate(int day, out DateOnly date)
    {
        date = default;
        if (day < 1_0101 || day > 9999_12_31)
            return false;
        var (year, month, dayOfMonth) = (day / 10000, day / 100 % 100, day % 100);
        if (month is < 1 or > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month))
            return false;
        date = new DateOnly(year, month, dayOfMonth);
        return true;
    }

    /// <exception cref="ArgumentOutOfRangeException">Not a real date.</exception>
    public static DateOnly Date(int day) =>
        TryDate(day, out var date) ? date : throw new ArgumentOutOfRangeException(nameof(day), day, "Not a day of the calendar.");

    /// <summary>The day <paramref name="days"/> after <paramref name="day"/> (before, when negative).</summary>
    public static int AddDays(int day, int days) => Of(Date(day).AddDays(days));

    /// <summary>"2027-01-04": the day as the share text and the files write it.</summary>
    public static string Iso(int day) => Date(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"Mon 4 Jan 2027": the day as the screens show it.</summary>
    public static string Display(int day) => Date(day).ToString("ddd d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// The seed of set <paramref name="set"/> (0 for the first) of the day's challenge. Each set has a seed of its
    /// own, so the sets follow from the date and their number alone: a resumed challenge, a bomb or anything else
    /// played between two sets cannot shift what comes next.
    /// </summary>
    public static int SetSeed(int day, int set)
    {
        // splitmix64's finaliser over the day and the set, so neighbouring days and sets share nothing.
        var z = unchecked(((ulong)(uint)day << 32) ^ (uint)set ^ 0xC3A5C85C97CB3127UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)z ^ (int)(z >> 32));
    }
}
