using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;

namespace ChromaMerge.Engine.UI;

/// <summary>
/// Reacts to presses on the graphics of its object and of its children (the top-most graphic under the
/// pointer passes the press up to the nearest button). A click is a press and a release on the same button
/// while it is interactable. Its state tints <see cref="TargetGraphic"/>.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _targetGraphic;

    /// <summary>Fires on a release over the button that was pressed, while it is interactable.</summary>
    public event Action? OnClick;

    /// <summary>Fires when a press starts on the button while it is interactable.</summary>
    public event Action? OnPointerDown;

    /// <summary>Fires when a press that fired <see cref="OnPointerDown"/> ends, wherever the pointer is then.</summary>
    public event Action? OnPointerUp;

    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public ButtonColors Colors { get; set; } = ButtonColors.Default;

    /// <summary>The graphic tinted by the state; when never set, the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetGraphic.Exists())
                _targetGraphic = GetComponent<Graphic>();
            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            value?.SetTintSource(this);
        }
    }

    /// <summary>The pointer is over this button (it is the button the top-most hit leads to).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The keys have moved to this button: it shows as under the pointer, and Enter presses it.</summary>
    public bool IsFocused { get; set; }

    /// <summary>A press started on this button and has not ended.</summary>
    public bool IsPressed { get; internal set; }

    public ButtonState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return ButtonState.Disabled;
            if (IsPressed && IsHovered)
                return ButtonState.Pressed;
            return IsHovered || IsFocused ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }

    /// <summary>The multiplier for the target graphic's colour.</summary>
    public Color CurrentTint =>
        Transition == ButtonTransition.ColorTint && IsActiveAndEnabled ? Colors.For(CurrentState) : Color.White;

    /// <summary>Interactable itself, active and enabled, and no canvas group above turns interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var o = Object; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
                {
                    if (!group.Interactable)
                        return false;
                    if (group.IgnoreParentGroups)
                        return true;
                }
            }
        }

        return true;
    }

    /// <summary>A click from code (a key press): fires <see cref="OnClick"/> when the button is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
            return false;
        RaiseClick();
        return true;
    }

    public void RemoveAllListeners()
    {
        OnClick = null;
        OnPointerDown = null;
        OnPointerUp = null;
    }

    internal void RaiseClick() => Raise(OnClick, nameof(OnClick));

    internal void RaisePointerDown() => Raise(OnPointerDown, nameof(OnPointerDown));

    internal void RaisePointerUp() => Raise(OnPointerUp, nameof(OnPointerUp));

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    private void Raise(Action? handlers, string name)
    {
        if (handlers is null)
            return;
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            World.ReportException($"{this}.{name}", e);
        }
    }
}
