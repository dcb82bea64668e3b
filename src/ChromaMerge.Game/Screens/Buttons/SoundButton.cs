using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens.Buttons;

/// <summary>The app's one sound switch on a button; its icon shows the switch whenever it shows and at each click.</summary>
public sealed class SoundButton : Component, IClickHandler
{
    public Sprite? musicON;

    public Sprite? musicOFF;

    public Button? button;

    protected override void OnCreate() => button = GetComponent<Button>();

    protected override void OnFirstFrame() => ShowIcon();

    // Each time its screen opens: the switch may have been flipped elsewhere meanwhile.
    protected override void OnEnable() => ShowIcon();

    public void OnClick()
    {
        SoundsManager.FlipAudioEnabled(World.Log);
        ShowIcon();
    }

    private void ShowIcon()
    {
        if (button?.TargetGraphic is Image icon)
            icon.Sprite = SoundsManager.audioEnabled ? musicON : musicOFF;
        SoundSwitchLook.Show(button, SoundsManager.audioEnabled);
    }
}
