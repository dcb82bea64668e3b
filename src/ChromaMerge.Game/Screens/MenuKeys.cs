using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The keyboard on the screens, in one place: Enter presses the default button (or the one the arrows or Tab
/// have moved to) and Escape the cancel button of the top-most screen showing. A dialog takes the keys before any frame tick, so the screens below it never
/// see them.
/// </summary>
public sealed class MenuKeys : Component
{
    private readonly List<Button> _buttons = [];
    private Button? _focused;
    private KeyTarget? _focusedOn;

    /// <summary>The button the keys have moved to, or null while Enter presses the screen's default.</summary>
    public Button? Focused => _focused;

    protected override void OnTick()
    {
        var keys = World.Keyboard;
        var top = Top();
        top?.keysFirst?.Invoke(keys);
        // The focus belongs to the screen it was given on: a screen that has gone, or one now covered, loses it.
        if (_focused is not null && (!ReferenceEquals(_focusedOn, top) || !_focused.Exists() || !_focused.IsInteractable()))
            Unfocus();
        if (top is not null)
            MoveFocus(keys, top);
        if (keys.WentDown(Key.Escape) && Top() is { cancelButton: { } cancel } && keys.Consume(Key.Escape))
            cancel.Press();
        if (keys.WentDown(Key.Enter) && Top() is { } target && (_focused ?? FirstInteractable(target.defaultButtons)) is { } button
            && keys.Consume(Key.Enter))
            button.Press();
    }

    // Tab, Down and Right go to the screen's next button, Up and Left to the one before, in the screen's own order.
    private void MoveFocus(Keyboard keys, KeyTarget target)
    {
        var step = keys.Consume(Key.Tab) || keys.Consume(Key.Down) || keys.Consume(Key.Right) ? 1
            : keys.Consume(Key.Up) || keys.Consume(Key.Left) ? -1 : 0;
        if (step == 0)
            return;
        _buttons.Clear();
        target.Object.GetComponentsInChildren(_buttons);
        _buttons.RemoveAll(b => !b.IsInteractable());
        if (_buttons.Count == 0)
            return;
        var at = _focused is null ? -1 : _buttons.IndexOf(_focused);
        var next = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : (at + step + _buttons.Count) % _buttons.Count;
        Unfocus();
        _focused = _buttons[next];
        _focusedOn = target;
        _focused.IsFocused = true;
    }

    private void Unfocus()
    {
        if (_focused is not null)
            _focused.IsFocused = false;
        _focused = null;
        _focusedOn = null;
    }

    /// <summary>The active screen nearest the player, or null when none takes keys.</summary>
    public KeyTarget? Top()
    {
        var targets = World.Registry<KeyTarget>();
        KeyTarget? top = null;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.IsDestroyed && t.IsActiveAndEnabled && (top is null || t.order > top.order))
                top = t;
        }

        return top;
    }

    private static Button? FirstInteractable(Button[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b.Exists() && b.IsInteractable())
                return b;
        }

        return null;
    }
}
