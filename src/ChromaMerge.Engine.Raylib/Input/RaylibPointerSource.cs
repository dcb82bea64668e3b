using System.Numerics;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.Raylib.Hosting;
using Raylib_cs;

namespace ChromaMerge.Engine.Raylib.Input;

/// <summary>
/// The primary pointer from the window: the left mouse button, or the first touch where Raylib reports
/// touches, in the engine's screen pixels (relative to the picture, origin at its bottom left).
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly Func<PictureLayout> _layout;
    private bool _touchWasHeld;

    /// <param name="layout">Where the picture sits in the window right now.</param>
    public RaylibPointerSource(Func<PictureLayout> layout)
    {
        _layout = layout ?? throw new ArgumentNullException(nameof(layout));
    }

    public PointerSample Poll()
    {
        var touches = RaylibApi.GetTouchPointCount();
        var touchHeld = touches > 0;
        var mouseHeld = RaylibApi.IsMouseButtonDown(MouseButton.Left);
        var pressed = RaylibApi.IsMouseButtonPressed(MouseButton.Left) || (touchHeld && !_touchWasHeld);
        var released = RaylibApi.IsMouseButtonReleased(MouseButton.Left) || (!touchHeld && _touchWasHeld);
        var window = touchHeld ? RaylibApi.GetTouchPosition(0) : RaylibApi.GetMousePosition();
        _touchWasHeld = touchHeld;
        return Combine(_layout(), window, mouseHeld || touchHeld, pressed, released);
    }

    /// <summary>A window reading as the engine's sample.</summary>
    public static PointerSample Combine(in PictureLayout layout, Vector2 window, bool held, bool pressed, bool released) =>
        new(layout.WindowToPicture(window), held, pressed, released);
}
