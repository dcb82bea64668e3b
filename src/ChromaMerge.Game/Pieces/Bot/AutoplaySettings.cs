namespace ChromaMerge.Game.Pieces.Bot;

/// <summary>How a headless autoplay run plays.</summary>
/// <param name="Games">Games to play to game over; null plays until the run is stopped.</param>
/// <param name="Seed">Seeds the game's random numbers: the same seed plays the same games.</param>
/// <param name="FrameTime">Seconds of game time each frame lasts.</param>
/// <param name="DataFolder">Where the games keep their preferences; null uses a temporary folder, removed afterwards.</param>
/// <param name="MaxFramesPerGame">A game that has not ended after this many frames is a stuck game, and stops the run.</param>
/// <param name="Extras">What the demo player does besides placing shapes; null only places shapes.</param>
/// <param name="Daily">The player plays the daily challenge of the clock's day, again and again.</param>
/// <param name="StartUtc">Where the run's clock starts (its day names the daily); the headless world's fixed start when null.</param>
public sealed record AutoplaySettings(
    int? Games,
    int Seed,
    float FrameTime = AutoplaySettings.DefaultFrameTime,
    string? DataFolder = null,
    long MaxFramesPerGame = AutoplaySettings.DefaultMaxFramesPerGame,
    DemoPlayerExtras? Extras = null,
    bool Daily = false,
    DateTime? StartUtc = null)
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Over an hour of play at 60 frames a second.</summary>
    public const long DefaultMaxFramesPerGame = 250_000;

    /// <exception cref="ArgumentOutOfRangeException">No games, a frame time that is not a positive finite number, or no frames.</exception>
    public void Validate()
    {
        if (Games is { } games)
            ArgumentOutOfRangeException.ThrowIfLessThan(games, 1, nameof(Games));
        if (!(FrameTime > 0f) || !float.IsFinite(FrameTime))
            throw new ArgumentOutOfRangeException(nameof(FrameTime), FrameTime, "The frame time must be a positive number of seconds.");
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxFramesPerGame, 1, nameof(MaxFramesPerGame));
        Extras?.Validate();
    }
}
