using ChromaMerge.Engine.Timing;
using Core = ChromaMerge.Engine.Core;

namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>How long a host's frame loop runs and what it does at the end.</summary>
/// <param name="MaxFrames">Stop after this many frames; null runs until the window closes or the game quits.</param>
/// <param name="ScreenshotPath">Write the last frame's picture here as a PNG (needs <paramref name="MaxFrames"/>).</param>
/// <param name="FixedStepClock">A clock advanced by <paramref name="FixedStep"/> seconds before every frame, for fixed-step runs.</param>
/// <param name="MayRest">
/// Stop drawing while the world can rest (see <see cref="Core.World.CanRest"/>). Runs with a frame limit or a
/// fixed step always draw every frame: their frames are counted, so they must all come.
/// </param>
public sealed record HostRun(
    long? MaxFrames = null,
    string? ScreenshotPath = null,
    ManualClock? FixedStepClock = null,
    double FixedStep = 0,
    CancellationToken Stop = default,
    bool MayRest = false)
{
    /// <summary>
    /// With <see cref="MaxFrames"/>: once cancelled, the next frame is the last, as if the count had come (its
    /// screenshot is taken). A script that drove the window and saw what it waited for ends the run this way.
    /// </summary>
    public CancellationToken FinishEarly { get; init; }

    /// <summary>
    /// Asked before each frame with its number (from 1): a path where that frame's picture goes as a PNG, or null.
    /// A run driven by a script takes its pictures this way, on the frames the script names.
    /// </summary>
    public Func<long, string?>? CaptureAt { get; init; }
}
