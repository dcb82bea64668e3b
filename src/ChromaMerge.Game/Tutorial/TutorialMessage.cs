using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Routines;

namespace ChromaMerge.Game.Tutorial;

/// <summary>A message of the interactive tutorial; it stays until it is hidden, and counts the taps made while it shows.</summary>
public sealed class TutorialMessage : Component
{
    /// <summary>Set by a tap on the message; cleared when it is shown or hidden.</summary>
    public bool hasBeenClicked;

    /// <summary>Shows the message; only taps from now on count. The callback is not used.</summary>
    public void Show(Action? OnMessageClick = null)
    {
        Object.SetActive(true);
        hasBeenClicked = false;
    }

    public void Hide()
    {
        hasBeenClicked = false;
        Object.SetActive(false);
    }

    /// <summary>For the message's tap area.</summary>
    public void OnClick() => hasBeenClicked = true;

    /// <summary>Starts, on the message, the wait for a tap, and returns it.</summary>
    public Routine WaitForMessageClick() => StartRoutine(DOWaitForMessageClick());

    public IEnumerator<Wait> DOWaitForMessageClick()
    {
        yield return Wait.Until(() => hasBeenClicked);
    }
}
