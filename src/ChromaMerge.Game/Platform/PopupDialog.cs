using ChromaMerge.Engine.Core;

namespace ChromaMerge.Game.Platform;

/// <summary>
/// A modal message box: a title, a message, buttons in the order they were added and a dismiss callback.
/// Build it, then <see cref="Show"/> it:
/// <code>
/// new PopupDialog("Chroma Merge", "Do you like the game?")
///     .AddAction("No", ShowContactUs)
///     .AddAction("Yes", ShowRateUs, isDefault: true)
///     .SetDismissCallback(() => log.Info("dismissed"))
///     .Show();
/// </code>
/// While it is up nothing below it gets a press or a key. A button closes it and then runs its callback;
/// Enter presses the default button; Escape or a click outside the dialog dismisses it and runs the
/// dismiss callback (which a button does not run). A dialog shown while another is up waits for its turn.
/// </summary>
public sealed class PopupDialog
{
    private readonly List<PopupAction> _actions = [];

    public PopupDialog(string title, string message)
    {
        Title = title ?? string.Empty;
        Message = message ?? string.Empty;
    }

    public string Title { get; }

    public string Message { get; }

    /// <summary>The buttons, left to right.</summary>
    public IReadOnlyList<PopupAction> Actions => _actions;

    /// <summary>Runs when the dialog is closed by Escape or a click outside it.</summary>
    public Action? DismissCallback { get; private set; }

    /// <summary>What Enter presses: the action marked default, else the first; none without actions.</summary>
    public PopupAction? DefaultAction
    {
        get
        {
            foreach (var action in _actions)
            {
                if (action.IsDefault)
                    return action;
            }

            return _actions.Count > 0 ? _actions[0] : null;
        }
    }

    /// <summary>Adds a button after the ones already added.</summary>
    public PopupDialog AddAction(string title, Action? callback = null, bool isDefault = false)
    {
        _actions.Add(new PopupAction(title ?? string.Empty, callback, isDefault));
        return this;
    }

    public PopupDialog SetDismissCallback(Action? callback)
    {
        DismissCallback = callback;
        return this;
    }

    /// <summary>Shows the dialog through <paramref name="popups"/>, by default the game's own; false when there is none.</summary>
    public bool Show(INativePopups? popups = null)
    {
        popups ??= PopupHost.instance.Exists() ? PopupHost.instance : null;
        if (popups is null)
            return false;
        popups.Show(this);
        return true;
    }
}
