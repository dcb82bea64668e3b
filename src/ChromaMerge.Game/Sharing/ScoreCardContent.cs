namespace ChromaMerge.Game.Sharing;

/// <summary>What the shared score card says.</summary>
/// <param name="Title">The game's name.</param>
/// <param name="Score">The final score.</param>
/// <param name="Best">The best score (the daily challenges' best for a daily).</param>
/// <param name="DateLine">The day the game ended, as the card writes it.</param>
/// <param name="DailyLine">For a daily challenge, the line naming it and its day; null for a normal game.</param>
/// <param name="NewBest">The game set a new best.</param>
public sealed record ScoreCardContent(string Title, int Score, int Best, string DateLine, string? DailyLine, bool NewBest);
