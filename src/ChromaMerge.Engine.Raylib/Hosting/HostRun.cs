using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>How long a host's frame loop runs and what it does at the end.</summary>
/// <param name="MaxFrames">Stop after this many frames; null runs until the window closes or the game quits.</param>
/// <param name="ScreenshotPath">Write the last frame's picture here as a PNG (needs <paramref name="MaxFrames"/>).</param>
/// <param name="FixedStepClock">A clock advanced by <paramref name="FixedStep"/> seconds before every frame, for fixed-step runs.</param>
public sealed record HostRun(
    long? MaxFrames = null,
    string? ScreenshotPath = null,
    ManualClock? FixedStepClock = null,
    double FixedStep = 0,
    CancellationToken Stop = default);
