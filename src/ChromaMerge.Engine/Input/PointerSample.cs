using System.Numerics;

namespace ChromaMerge.Engine.Input;

/// <summary>
/// What the device reported for one frame: where the primary pointer is (screen pixels, origin bottom left),
/// whether it is held, and whether it went down or up during the frame (both can happen in one frame: a
/// tap shorter than a frame).
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Held, bool Pressed, bool Released);
