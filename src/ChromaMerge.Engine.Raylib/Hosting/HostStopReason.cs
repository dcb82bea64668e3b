namespace ChromaMerge.Engine.Raylib.Hosting;

/// <summary>Why a host's frame loop ended.</summary>
public enum HostStopReason
{
    /// <summary>The player (or the window manager) closed the window.</summary>
    WindowClosed = 0,

    /// <summary>The frame limit asked for was reached.</summary>
    FrameLimit = 1,

    /// <summary>The game asked to quit.</summary>
    QuitRequested = 2,

    /// <summary>The process was asked to stop (Ctrl+C).</summary>
    Interrupted = 3,
}
