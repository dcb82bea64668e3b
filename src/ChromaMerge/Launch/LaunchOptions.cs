namespace ChromaMerge.Launch;

/// <summary>What the command line asked for; every value has passed the parser's checks.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Seconds the clock moves each frame; null runs on real time.</summary>
    public double? FixedStep { get; init; }

    public long? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The demo player plays instead of the mouse.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: finished games after which the app quits; null plays on.</summary>
    public int? Games { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the demo player also uses bombs, undo and the continue offer.</summary>
    public bool Extras { get; init; }

    /// <summary>With <see cref="Autoplay"/> in a window: the demo player shares the score at each game over.</summary>
    public bool Share { get; init; }

    /// <summary>The interactive tutorial starts once the game has launched.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Today's daily challenge starts once the game has launched; the demo player plays dailies.</summary>
    public bool Daily { get; init; }

    /// <summary>The window's opening size in pixels; null opens it at the design's 540 × 960.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>Frames per second the window holds (0: as fast as frames go); null is 60, or uncapped on a fixed step.</summary>
    public int? FrameRate { get; init; }

    /// <summary>A file of pointer presses and keys played at given frames instead of the mouse and keyboard; null reads the devices.</summary>
    public string? InputPath { get; init; }

    /// <summary>The game's calendar starts here instead of at the machine's UTC time (its daily challenge is that day's).</summary>
    public DateTime? UtcStart { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }
}
