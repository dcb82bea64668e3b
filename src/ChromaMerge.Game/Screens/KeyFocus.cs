using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The keys' walk over the buttons of one window: Tab, Down and Right go to the next interactable button, Up and
/// Left to the one before, in the window's own order, wrapping; the button reached shows as under the pointer.
/// Shared by the screens and the dialogs that take the keys.
/// </summary>
public sealed class KeyFocus
{
    /// <summary>The child of a button that rings it while it has the focus.</summary>
    public const string RingName = "FocusRing";

    private readonly List<Button> _buttons = [];
    private object? _owner;

    /// <summary>The button reached, or null while none is.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Walks the buttons under <paramref name="root"/>; a focus given under another window (or one gone) is dropped first.</summary>
    public void Walk(Keyboard keys, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(root);
        if (Focused is not null && (!ReferenceEquals(_owner, root) || !Focused.Exists()))
            Clear();
        else if (Focused is not null && !Focused.IsInteractable())
            MoveOn(root);
        var step = keys.Consume(Key.Tab) || keys.Consume(Key.Down) || keys.Consume(Key.Right) ? 1
            : keys.Consume(Key.Up) || keys.Consume(Key.Left) ? -1 : 0;
        if (step == 0)
            return;
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        _buttons.RemoveAll(b => !b.IsInteractable());
        if (_buttons.Count == 0)
            return;
        var at = Focused is null ? -1 : _buttons.IndexOf(Focused);
        var next = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : (at + step + _buttons.Count) % _buttons.Count;
        Give(_buttons[next], root);
    }

    // The focused button turned itself off in place (the last page's next arrow): the focus goes on to the
    // interactable one after it, as Tab would, rather than nowhere. A window that is off as a whole keeps none.
    private void MoveOn(SceneObject root)
    {
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        var at = _buttons.IndexOf(Focused!);
        for (var i = 1; at >= 0 && i < _buttons.Count; i++)
        {
            var candidate = _buttons[(at + i) % _buttons.Count];
            if (candidate.IsInteractable())
            {
                Give(candidate, root);
                return;
            }
        }

        Clear();
    }

    private void Give(Button button, SceneObject root)
    {
        Clear();
        Focused = button;
        _owner = root;
        Focused.IsFocused = true;
        ShowRing(Focused, true);
    }

    /// <summary>Drops the focus (when its window goes).</summary>
    public void Clear()
    {
        if (Focused is not null)
        {
            Focused.IsFocused = false;
            ShowRing(Focused, false);
        }

        Focused = null;
        _owner = null;
    }

    // The larger size alone is easy to miss: the ring says plainly where Enter goes.
    private static void ShowRing(Button button, bool shown)
    {
        if (button.Exists() && button.Object.FindChild(RingName) is { } ring)
            ring.SetActive(shown);
    }
}
