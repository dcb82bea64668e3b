using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.GameFlow;

/// <summary>The record of the running match: its id from the clock, its seconds, its bombs.</summary>
public sealed class Match
{
    public const int StartingBombsCount = 3;

    public bool oneMoreChanceUsed;

    /// <summary>Whole seconds since 1970-01-01 UTC when the match was made; ties an undo snapshot to its match.</summary>
    public int id;

    public int elapsedTimeSinceStart;

    public int movesCount;

    public int bombsCount;

    /// <summary>Runs the match timer.</summary>
    public Component parentBehaviour;

    private Routine? _timer;

    public Match(Component parentBehaviour, bool countTime)
    {
        ArgumentNullException.ThrowIfNull(parentBehaviour);
        bombsCount = StartingBombsCount;
        this.parentBehaviour = parentBehaviour;
        id = UnixSeconds(parentBehaviour.World.Services.Utc.UtcNow);
        if (countTime)
            _timer = parentBehaviour.StartRoutine(CountTime());
    }

    /// <summary>True while this match's timer routine runs.</summary>
    public bool IsCountingTime => _timer is { IsRunning: true };

    /// <summary>Adds one to <see cref="elapsedTimeSinceStart"/> after every game second, for ever.</summary>
    public IEnumerator<Wait> CountTime()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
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
    };

    /// <summary>Takes the saved values; the running timer counts on from the restored seconds.</summary>
    public void Deserialize(MatchData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        oneMoreChanceUsed = data.oneMoreChanceUsed;
        id = data.id;
        elapsedTimeSinceStart = data.elapsedSecondsSinceStart;
        movesCount = data.movesCount;
        bombsCount = data.bombsCount;
    }

    private static int UnixSeconds(DateTime utc) => (int)Math.Truncate((utc - DateTime.UnixEpoch).TotalSeconds);
}
