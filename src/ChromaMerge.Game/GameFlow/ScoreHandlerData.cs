namespace ChromaMerge.Game.GameFlow;

/// <summary>The saved form of the running game's score.</summary>
public sealed class ScoreHandlerData
{
    public int score;

    public bool highScoreScoredInThisSession;
}
