using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Input;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// What the keys do on a screen while it is the top-most one showing: Enter presses the first interactable
/// of <see cref="defaultButtons"/>, Escape presses <see cref="cancelButton"/>.
/// </summary>
public sealed class KeyTarget : Component
{
    /// <summary>Higher is nearer the player; the highest active screen gets the keys.</summary>
    public int order;

    public Button[] defaultButtons = [];

    public Button? cancelButton;

    /// <summary>Sees the keys first while this screen is on top, and uses up those it acts on (the board's moves).</summary>
    public Action<Keyboard>? keysFirst;

    /// <summary>While this says no, the screen is on top but deaf: its buttons take no keys (the HUD behind an ending game).</summary>
    public Func<bool>? takesKeys;

    protected override void OnAttached() => World.Registry<KeyTarget>().Add(this);

    protected override void OnDetached() => World.Registry<KeyTarget>().MarkRemoved();
}
