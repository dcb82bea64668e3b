namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>What a headless autoplay run did, game by game, and how long it took on the wall clock.</summary>
public sealed record AutoplaySummary(IReadOnlyList<DemoGameResult> Games, int Seed, long Frames, double WallSeconds)
{
    public long TotalMoves => Games.Sum(static g => (long)g.Moves);

    /// <summary>Moves placed per second of wall time; 0 when no time was measured.</summary>
    public double MovesPerSecond => WallSeconds > 0 ? TotalMoves / WallSeconds : 0;

    public double MeanScore => Games.Count == 0 ? 0 : Games.Average(static g => g.Score);

    public double MeanMoves => Games.Count == 0 ? 0 : Games.Average(static g => g.Moves);

    public double MeanSetsOffered => Games.Count == 0 ? 0 : Games.Average(static g => g.SetsOffered);
}
