namespace ChromaMerge.Game.Records;

/// <summary>One finished game as the records keep it.</summary>
/// <param name="Day">The daily challenge's day (yyyymmdd) for a daily, 0 for a normal game.</param>
/// <param name="Score">The final score.</param>
/// <param name="Merges">Groups merged.</param>
/// <param name="LargestMerge">The most blocks one group merged.</param>
/// <param name="Seconds">Game seconds from start to game over.</param>
/// <param name="EndedUtc">When it ended, by the UTC clock.</param>
/// <param name="Match">The match's id (unique on the device); 0 when unknown. A match that goes on after its game over
/// (the continue offer) replaces its record when it ends again.</param>
public sealed record GameRecord(int Day, int Score, int Merges, int LargestMerge, int Seconds, DateTime EndedUtc, int Match = 0)
{
    public bool IsDaily => Day != 0;
}
