using System.Numerics;
using System.Runtime.CompilerServices;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// The world's UI pointer handling, run right after the pointer is read each frame: finds the top-most
/// raycast-target graphic under the pointer, tells the pointer it is over the UI (so the board ignores
/// presses that start there), and turns presses and releases into button events. One per world; every
/// canvas makes sure it exists.
/// </summary>
public sealed class UiEventSystem : IPointerSystem
{

    private readonly UiDrawList _targets = new();
    private Button? _pressed;
    private bool _pressedFiredDown;

    private UiEventSystem(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>The top-most graphic under the pointer at this frame's poll, or null.</summary>
    public Graphic? HitGraphic { get; private set; }

    /// <summary>The button the pointer is over, or null.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the current press started on, or null.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>The system of <paramref name="world"/>, made and registered as its pointer system on first use.</summary>
    public static UiEventSystem EnsureFor(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Slots.GetOrAdd(world, static w =>
        {
            var system = new UiEventSystem(w);
            w.AddPointerSystem(system);
            return system;
        });
    }

    /// <summary>The top-most raycast-target graphic at a screen point right now, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        return _targets.TopRaycastTarget(World, screen);
    }

    public bool IsOverUi(Vector2 screen) => Raycast(screen) is not null;

    void IPointerSystem.AfterPointerPoll(Pointer pointer)
    {
        var hit = _targets.TopRaycastTarget(World, pointer.ScreenPosition);

        HitGraphic = hit;
        if (hit is not null)
            pointer.IsOverUi = true;
        var button = hit is null ? null : ButtonFor(hit);
        SetHovered(button);
        if (_pressed is not null && !_pressed.Exists())
            ForgetPress();

        if (pointer.Down && pointer.Up && pointer.Held)
        {
            // The last press ended and a new one began within the frame.
            Release(button);
            Press(pointer, hit, button);
        }
        else
        {
            if (pointer.Down)
                Press(pointer, hit, button);
            if (pointer.Up)
                Release(button);
        }
    }

    // The nearest enabled button on the hit graphic's object or above it receives the press.
    private static Button? ButtonFor(Graphic graphic)
    {
        for (var o = graphic.Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button b && b.IsActiveAndEnabled)
                    return b;
            }
        }

        return null;
    }

    private void SetHovered(Button? button)
    {
        if (HoveredButton is not null && !ReferenceEquals(button, HoveredButton))
            HoveredButton.IsHovered = false;
        HoveredButton = button;
        // Set every frame: disabling a button clears its flags while the pointer may still be over it.
        if (button is not null)
            button.IsHovered = true;
    }

    private void Press(Pointer pointer, Graphic? hit, Button? button)
    {
        if (hit is not null)
            pointer.PressStartedOverUi = true;
        ForgetPress();
        if (button is null)
            return;
        _pressed = button;
        button.IsPressed = true;
        if (button.IsInteractable())
        {
            _pressedFiredDown = true;
            button.RaisePointerDown();
        }
    }

    private void Release(Button? over)
    {
        var pressed = _pressed;
        var firedDown = _pressedFiredDown;
        ForgetPress();
        if (pressed is null || !pressed.Exists())
            return;
        if (firedDown)
            pressed.RaisePointerUp();
        if (ReferenceEquals(pressed, over) && pressed.IsInteractable())
            pressed.RaiseClick();
    }

    private void ForgetPress()
    {
        if (_pressed is not null)
            _pressed.IsPressed = false;
        _pressed = null;
        _pressedFiredDown = false;
    }
}
