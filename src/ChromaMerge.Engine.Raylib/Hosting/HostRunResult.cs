namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>
/// How a frame loop ended: the reason, frames run, what went wrong with the screenshot if anything, how
/// often the window rested (drew nothing until input or a deadline), and how many frames after a deadline
/// were left undrawn because their picture was the one on screen.
/// </summary>
public sealed record HostRunResult(HostStopReason Reason, long Frames, string? ScreenshotError, long Rests = 0, long UndrawnFrames = 0);
