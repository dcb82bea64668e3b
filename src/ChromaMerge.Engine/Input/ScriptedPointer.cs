using System.Numerics;

namespace ChromaMerge.Engine.Input;

/// <summary>
/// A pointer driven by code: the demo player and the headless tests press, move and release it; each call
/// shows in the next frame's sample.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private Vector2 _position;
    private bool _held;
    private bool _pressed;
    private bool _released;

    public Vector2 Position => _position;

    public bool Held => _held;

    public void MoveTo(Vector2 screen) => _position = screen;

    public void Press(Vector2 screen)
    {
        _position = screen;
        _held = true;
        _pressed = true;
    }

    public void Release(Vector2 screen)
    {
        _position = screen;
        _held = false;
        _released = true;
    }

    public void Release() => Release(_position);

    public PointerSample Poll()
    {
        var sample = new PointerSample(_position, _held, _pressed, _released);
        _pressed = false;
        _released = false;
        return sample;
    }
}
