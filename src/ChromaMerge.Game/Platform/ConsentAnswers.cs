namespace ChromaMerge.Game.Platform;

/// <summary>The player's two answers: personalised ads, and analytics (usage statistics and score reports).</summary>
public readonly record struct ConsentAnswers(bool Ads, bool Analytics)
{
    public static ConsentAnswers All { get; } = new(true, true);

    public static ConsentAnswers None { get; } = new(false, false);
}
