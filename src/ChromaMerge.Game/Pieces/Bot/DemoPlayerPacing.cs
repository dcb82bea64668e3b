namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>How many frames the demo player spends on each part of a move.</summary>
/// <param name="ThinkFrames">Frames the player looks at a settled board before it presses.</param>
/// <param name="DragFrames">Frames the pointer takes from the shape to the drop point.</param>
/// <param name="MaxSettleFrames">Frames the pointer may rest over the drop point waiting for the shape to land under it.</param>
/// <param name="FramesBetweenGames">Frames between the end of a game (or the menu) and the start of the next game.</param>
public sealed record DemoPlayerPacing(int ThinkFrames, int DragFrames, int MaxSettleFrames, int FramesBetweenGames)
{
    /// <summary>Frames a full-window ad's close button shows before the player presses it (a person watching may first).</summary>
    public int AdPatienceFrames { get; init; }

    /// <summary>Frames a rewarded video shows its reward before the player closes it.</summary>
    public int RewardedPatienceFrames { get; init; }

    /// <summary>As fast as the game allows: for headless runs and tuning.</summary>
    public static DemoPlayerPacing Fast { get; } = new(ThinkFrames: 0, DragFrames: 2, MaxSettleFrames: 60, FramesBetweenGames: 1);

    /// <summary>Slow enough to follow on screen.</summary>
    public static DemoPlayerPacing Watchable { get; } = new(ThinkFrames: 30, DragFrames: 30, MaxSettleFrames: 120, FramesBetweenGames: 150)
    {
        AdPatienceFrames = 600,
        RewardedPatienceFrames = 60,
    };

    /// <exception cref="ArgumentOutOfRangeException">A count is negative, or the drag or settle takes no frame.</exception>
    public void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ThinkFrames);
        ArgumentOutOfRangeException.ThrowIfLessThan(DragFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxSettleFrames, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(FramesBetweenGames);
        ArgumentOutOfRangeException.ThrowIfNegative(AdPatienceFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(RewardedPatienceFrames);
    }
}
