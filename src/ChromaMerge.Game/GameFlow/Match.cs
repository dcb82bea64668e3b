using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Storage;

namespace ChromaMerge.Game.GameFlow;

/// <summary>The record of the running match: its id from the clock, its seconds, its bombs.</summary>
public sealed class Match
{
    public const int StartingBombsCount = 3;

    /// <summary>The highest match id handed out or restored on this device.</summary>
    public const string LastMatchIdKey = "LAST_MATCH_ID";

    public bool oneMoreChanceUsed;

    /// <summary>
    /// Whole seconds since 1970-01-01 UTC when the match was made, moved past every id this device handed out
    /// before; ties an undo snapshot to its match.
    /// </summary>
    public int id;

    public int elapsedTimeSinceStart;

    public int movesCount;

    public int bombsCount;

    /// <summary>Groups merged in this match.</summary>
    public int mergesCount;

    /// <summary>The most blocks one group of this match merged.</summary>
    public int largestMerge;

    /// <summary>Runs the match timer.</summary>
    public Component parentBehaviour;

    private Routine? _timer;

    // Written on the frame thread and, when a save fails, on the disk writer's.
    private volatile bool _inSaveFile;

    public Match(Component parentBehaviour, bool countTime)
    {
        ArgumentNullException.ThrowIfNull(parentBehaviour);
        bombsCount = StartingBombsCount;
        this.parentBehaviour = parentBehaviour;
        id = NextId(parentBehaviour.World.Services.Preferences, parentBehaviour.World.Services.Utc.UtcNow);
        if (countTime)
            _timer = parentBehaviour.StartRoutine(CountTime());
    }

    /// <summary>
    /// The save file holds this match, a step behind at most: it was resumed from the file, or a save of it was
    /// handed over and none has failed since. Tells whether the resume flag may reach the disk before the next save.
    /// </summary>
    public bool IsInSaveFile
    {
        get => _inSaveFile;
        internal set => _inSaveFile = value;
    }

    /// <summary>True while this match's timer routine runs.</summary>
    public bool IsCountingTime => _timer is { IsRunning: true };

    /// <summary>Adds one to <see cref="elapsedTimeSinceStart"/> after every game second, up to the int limit.</summary>
    public IEnumerator<Wait> CountTime()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            // Held at the limit: a negative count would fail every later save.
            if (elapsedTimeSinceStart < int.MaxValue)
                elapsedTimeSinceStart++;
        }
    }

    /// <summary>Stops the timer; a replaced match must not go on counting on the controller.</summary>
    public void StopCountingTime()
    {
        if (_timer is not null && parentBehaviour.Exists())
            parentBehaviour.StopRoutine(_timer);
        _timer = null;
    }

    public MatchData Serialize() => new()
    {
        oneMoreChanceUsed = oneMoreChanceUsed,
        id = id,
        elapsedSecondsSinceStart = elapsedTimeSinceStart,
        movesCount = movesCount,
        bombsCount = bombsCount,
        mergesCount = mergesCount,
        largestMerge = largestMerge,
    };

    /// <summary>Takes the saved values; the running timer counts on from the restored seconds.</summary>
    public void Deserialize(MatchData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        oneMoreChanceUsed = data.oneMoreChanceUsed;
        id = data.id;
        KeepAbove(parentBehaviour.World.Services.Preferences, id);
        elapsedTimeSinceStart = data.elapsedSecondsSinceStart;
        movesCount = data.movesCount;
        bombsCount = data.bombsCount;
        mergesCount = data.mergesCount;
        largestMerge = data.largestMerge;
    }

    /// <summary>Counts one merged group of <paramref name="blocks"/> blocks.</summary>
    public void CountMerge(int blocks)
    {
        mergesCount = mergesCount == int.MaxValue ? mergesCount : mergesCount + 1;
        largestMerge = Math.Max(largestMerge, blocks);
    }

    /// <summary>
    /// The clock's second, or one more than the last id when that is not above it: two matches started within one
    /// second, or after the clock was set back, must not take each other's snapshot.
    /// </summary>
    private static int NextId(PreferenceStore preferences, DateTime utc)
    {
        var second = UnixSeconds(utc);
        var last = preferences.GetInt(LastMatchIdKey, 0);
        // Past the end of the int range only the clock is left.
        var id = second > last || last == int.MaxValue ? second : last + 1;
        preferences.SetInt(LastMatchIdKey, id);
        return id;
    }

    /// <summary>A resumed match's id may come from before the device kept its last id, or from a clock now set back.</summary>
    private static void KeepAbove(PreferenceStore preferences, int restoredId)
    {
        if (restoredId > preferences.GetInt(LastMatchIdKey, 0))
            preferences.SetInt(LastMatchIdKey, restoredId);
    }

    private static int UnixSeconds(DateTime utc) => (int)Math.Truncate((utc - DateTime.UnixEpoch).TotalSeconds);
}
