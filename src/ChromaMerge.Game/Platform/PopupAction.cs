namespace ChromaMerge.Game.Platform;

/// <summary>One button of a <see cref="PopupDialog"/>: its title and what pressing it does after the dialog closes.</summary>
/// <param name="Title">The button's text.</param>
/// <param name="Callback">Runs once the dialog has closed; none just closes it.</param>
/// <param name="IsDefault">Enter presses this button; without a marked one, Enter presses the first.</param>
public sealed record PopupAction(string Title, Action? Callback, bool IsDefault);
