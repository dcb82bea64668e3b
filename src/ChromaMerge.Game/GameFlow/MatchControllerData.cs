namespace ChromaMerge.Game.GameFlow;

/// <summary>The saved form of the <see cref="MatchController"/>; an empty record holds zeros.</summary>
public sealed class MatchControllerData
{
    public MatchData currentMatch = new();
}
