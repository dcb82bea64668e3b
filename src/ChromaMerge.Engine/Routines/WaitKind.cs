namespace ChromaMerge.Engine.Routines;

internal enum WaitKind : byte
{
    // default(Wait) lands here and is refused: an unknown yield is a bug, not "wait a frame".
    Invalid = 0,
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Until,
    UntilState,
    Nested,
    Other,
}
