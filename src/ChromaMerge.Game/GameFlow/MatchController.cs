using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Board;

namespace ChromaMerge.Game.GameFlow;

/// <summary>Starts matches for the game manager: a new board, then a new match record.</summary>
public sealed class MatchController : Component
{
    /// <summary>The error a resume raises while this build has no way to read a saved game.</summary>
    public const string NothingToRestoreMessage = "No saved game can be restored";

    public static MatchController? instance;

    /// <summary>The running match; null until the first reset.</summary>
    public Match? currentMatch;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Lays out a new board and resets the match; errors reach the caller, which abandons the start.</summary>
    public void StartMatch(bool resumeMatch)
    {
        var grid = Grid.instance;
        if (!grid.Exists())
            throw new InvalidOperationException("There is no board to start a match on.");
        grid.GenerateGrid();
        ResetMatch(resumeMatch);
    }

    public void ResetMatch(bool resumeMatch)
    {
        if (ScoreHandler.instance.Exists())
            ScoreHandler.instance.reset();
        currentMatch?.StopCountingTime();
        currentMatch = new Match(this, countTime: true);
        if (resumeMatch)
            throw new NotSupportedException(NothingToRestoreMessage);
    }

    public MatchControllerData Serialize() => new() { currentMatch = currentMatch?.Serialize() ?? new MatchData() };

    public void Deserialize(MatchControllerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var match = currentMatch ?? throw new InvalidOperationException("A saved match can only be restored into a running one.");
        match.Deserialize(data.currentMatch ?? new MatchData());
    }
}
