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
    private readonly KeyFocus _focus = new();

    /// <summary>The button the keys have moved to, or null while Enter presses the screen's default.</summary>
    public Button? Focused => _focus.Focused;

    protected override void OnTick()
    {
        var keys = World.Keyboard;
        var top = Top();
        if (top is { takesKeys: { } takes } && !takes())
        {
            _focus.Clear();
            return;
        }

        top?.keysFirst?.Invoke(keys);
        // The focus belongs to the screen it was given on: a screen that has gone, or one now covered, loses it.
        if (top is null)
            _focus.Clear();
        else
            _focus.Walk(keys, top.Object);
        if (keys.WentDown(Key.Escape) && Top() is { cancelButton: { } cancel } && keys.Consume(Key.Escape))
            cancel.Press();
        if (keys.WentDown(Key.Enter) && Top() is { } target && (Focused ?? FirstInteractable(target.defaultButtons)) is { } button
            && keys.Consume(Key.Enter))
            button.Press();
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
