namespace ChromaMerge.Game.Platform;

/// <summary>Shows modal message boxes over the game, one at a time (the desktop's stand-in is <see cref="PopupHost"/>).</summary>
public interface INativePopups
{
    /// <summary>The dialog on screen now, or none.</summary>
    PopupDialog? Current { get; }

    /// <summary>Shows <paramref name="dialog"/> now, or after the dialogs already waiting when one is up.</summary>
    void Show(PopupDialog dialog);
}
