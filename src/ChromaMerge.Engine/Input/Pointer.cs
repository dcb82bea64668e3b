using System.Numerics;

namespace ChromaMerge.Engine.Input;

/// <summary>The primary pointer as the game sees it this frame. Multi-touch is off: only one pointer exists.</summary>
public sealed class Pointer
{
    /// <summary>Went down during this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Went up during this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>Held at the end of this frame's input.</summary>
    public bool Held { get; private set; }

    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Over an interactive user-interface element this frame (set by the UI's hit test).</summary>
    public bool IsOverUi { get; set; }

    /// <summary>The current (or just ended) press began on the user interface; the board must ignore it.</summary>
    public bool PressStartedOverUi { get; set; }

    internal void Apply(PointerSample sample)
    {
        Down = sample.Pressed;
        Up = sample.Released;
        Held = sample.Held;
        ScreenPosition = sample.Position;
        IsOverUi = false;
        if (sample.Pressed)
            PressStartedOverUi = false;
    }
}
