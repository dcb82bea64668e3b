using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;

namespace ChromaMerge.Game.Screens.Sound;

/// <summary>Gives the button on its object the click sound, then switches itself off (the listener stays).</summary>
public sealed class ButtonSoundPlayer : Component
{
    public Button? button;

    /// <summary>The click listener added to the button; null until the first frame found a sounds manager.</summary>
    public Action? playSound;

    protected override void OnFirstFrame()
    {
        var manager = SoundsManager.instance;
        if (manager.Exists())
        {
            playSound = manager.PlayButtonSound;
            button = GetComponent<Button>();
            if (button is not null)
                button.OnClick += playSound;
        }

        Enabled = false;
    }
}
