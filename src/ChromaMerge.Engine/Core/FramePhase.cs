namespace ChromaMerge.Engine.Core;

/// <summary>The fixed steps of one frame, in order.</summary>
public enum FramePhase
{
    /// <summary>Between frames (set-up code, tests, scene builders).</summary>
    Idle = 0,
    Clocks = 1,
    Pointer = 2,
    FirstFrame = 3,
    Tick = 4,
    Routines = 5,
    Draw = 6,
    EndOfFrame = 7,
    Cleanup = 8,
}
