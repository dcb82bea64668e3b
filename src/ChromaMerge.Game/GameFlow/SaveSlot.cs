using ChromaMerge.Engine.Storage;
using ChromaMerge.Game.Daily;

namespace ChromaMerge.Game.GameFlow;

/// <summary>
/// Where a kind of game keeps itself: its save file, its resume flag and its undo snapshot. The normal game and
/// the daily challenge each have one, so neither ever reads or writes the other's. A slot never changes.
/// </summary>
public sealed class SaveSlot
{
    public const string DailySaveFileName = "daily.json";

    /// <summary>Holds the day of the daily challenge to resume, 0 when there is none.</summary>
    public const string DailyResumeDayKey = "dailyChallenge_resumeDay";

    public const string DailySnapshotKey = "dailyChallenge_serialized_game_state_before_latest_move";

    /// <summary>The normal game, where it has always lived.</summary>
    public static readonly SaveSlot Normal = new(GameSerializer.SaveFileName, VeltraGameManager.HasToResumeGameStateKey,
        GameSerializer.SnapshotKey, day: 0);

    private SaveSlot(string fileName, string resumeKey, string snapshotKey, int day)
    {
        FileName = fileName;
        ResumeKey = resumeKey;
        SnapshotKey = snapshotKey;
        Day = day;
    }

    public string FileName { get; }

    public string ResumeKey { get; }

    public string SnapshotKey { get; }

    /// <summary>The daily challenge's day (yyyymmdd); 0 for the normal game.</summary>
    public int Day { get; }

    public bool IsDaily => Day != 0;

    /// <summary>The slot of the daily challenge of <paramref name="day"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a day of the calendar.</exception>
    public static SaveSlot Daily(int day)
    {
        if (!DailyDay.IsValid(day))
            throw new ArgumentOutOfRangeException(nameof(day), day, "Not a day of the calendar.");
        return new SaveSlot(DailySaveFileName, DailyResumeDayKey, DailySnapshotKey, day);
    }

    public string PathIn(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return folder.Combine(FileName);
    }

    /// <summary>
    /// Whether the slot holds a game to resume. The daily's flag is the day itself, in one value: a challenge left
    /// on another day is not resumed (its day is over), and no write can leave the flag and its day apart.
    /// </summary>
    public bool HasToResume(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        // A flag that cannot be read tries the normal game's save: one that cannot be resumed is set aside, one that
        // can is not lost. A daily's day that cannot be read resumes nothing: the day it named is unknown.
        return IsDaily
            ? preferences.GetCheckedInt(ResumeKey, 0, static v => v == 0 || DailyDay.IsValid(v), "Which daily challenge waits to be resumed") == Day
            : preferences.GetCheckedInt(ResumeKey, 0, static v => v is 0 or 1, "Whether a game waits to be resumed", ifLost: 1) != 0;
    }

    public void SetHasToResume(PreferenceStore preferences, bool value)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!IsDaily)
        {
            preferences.SetInt(ResumeKey, value ? 1 : 0);
            return;
        }

        // Clearing leaves another day's flag alone only if it is not this slot's to clear: there is one daily save.
        preferences.SetInt(ResumeKey, value ? Day : 0);
    }

    public override string ToString() => IsDaily ? $"daily challenge {Day}" : "game";
}
