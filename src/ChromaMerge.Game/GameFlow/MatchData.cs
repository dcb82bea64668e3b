namespace ChromaMerge.Game.GameFlow;

/// <summary>The saved form of a <see cref="Match"/>.</summary>
public sealed class MatchData
{
    public bool oneMoreChanceUsed;

    public int id;

    public int elapsedSecondsSinceStart;

    public int movesCount;

    public int bombsCount;

    public int mergesCount;

    public int largestMerge;
}
