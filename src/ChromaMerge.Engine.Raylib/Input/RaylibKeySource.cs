using ChromaMerge.Engine.Input;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Input;

/// <summary>
/// The window's keyboard and the first gamepad: the keys of <see cref="Key"/> that went down since the last frame.
/// The gamepad's d-pad is the arrows, A is Enter, B is Escape, X takes a bomb and either shoulder is Tab.
/// </summary>
public sealed class RaylibKeySource : IKeySource
{
    private const int Gamepad = 0;

    private static readonly (KeyboardKey Key, Key As)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.One, Key.One), (KeyboardKey.Two, Key.Two), (KeyboardKey.Three, Key.Three),
        (KeyboardKey.Kp1, Key.One), (KeyboardKey.Kp2, Key.Two), (KeyboardKey.Kp3, Key.Three), (KeyboardKey.B, Key.B),
    ];

    private static readonly (GamepadButton Button, Key As)[] Buttons =
    [
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.RightFaceLeft, Key.B), (GamepadButton.LeftTrigger1, Key.Tab), (GamepadButton.RightTrigger1, Key.Tab),
    ];

    public KeySample Poll()
    {
        var sample = KeySample.None;
        // The queue of presses, not the key states: a press and its release that came in one poll (a quick tap, a
        // scripted key) leave the state up, but the queue keeps the press.
        for (var pressed = RaylibApi.GetKeyPressed(); pressed != 0; pressed = RaylibApi.GetKeyPressed())
        {
            foreach (var (key, as_) in Keys)
            {
                if ((int)key == pressed)
                    sample = sample.With(as_);
            }
        }

        foreach (var (key, as_) in Keys)
        {
            // A held key repeats, so an arrow held down walks the board cell by cell.
            if (RaylibApi.IsKeyPressed(key) || (IsArrow(as_) && RaylibApi.IsKeyPressedRepeat(key)))
                sample = sample.With(as_);
        }

        if (RaylibApi.IsGamepadAvailable(Gamepad))
        {
            foreach (var (button, as_) in Buttons)
            {
                if (RaylibApi.IsGamepadButtonPressed(Gamepad, button))
                    sample = sample.With(as_);
            }
        }

        return sample;
    }

    /// <summary>A connected first gamepad: GLFW's event wait does not wake for it, so a resting window must look.</summary>
    public bool NeedsLooking => RaylibApi.IsGamepadAvailable(Gamepad);

    /// <summary>A button the game reads went down at the last poll of the pads.</summary>
    public bool HasKeyWaiting()
    {
        if (!RaylibApi.IsGamepadAvailable(Gamepad))
            return false;
        foreach (var (button, _) in Buttons)
        {
            if (RaylibApi.IsGamepadButtonPressed(Gamepad, button))
                return true;
        }

        return false;
    }

    private static bool IsArrow(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down;
}
