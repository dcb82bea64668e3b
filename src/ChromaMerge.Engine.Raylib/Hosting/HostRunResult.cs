namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// How a frame loop ended: the reason, frames run, what went wrong with the screenshot if anything, and how
/// often the window rested (drew nothing until input or a deadline).
/// </summary>
public sealed record HostRunResult(HostStopReason Reason, long Frames, string? ScreenshotError, long Rests = 0);
