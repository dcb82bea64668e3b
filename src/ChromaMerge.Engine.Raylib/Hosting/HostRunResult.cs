namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>How a frame loop ended: the reason, frames run, and what went wrong with the screenshot if anything.</summary>
public sealed record HostRunResult(HostStopReason Reason, long Frames, string? ScreenshotError);
