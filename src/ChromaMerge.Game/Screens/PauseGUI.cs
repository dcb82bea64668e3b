using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Ads;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The pause screen: stops game time while it is open and offers the sound switch, resume and home. Its
/// frame tick runs at time scale 0, so its icon follows the sound switch whichever screen flipped it.
/// </summary>
public sealed class PauseGUI : Component
{
    public Button? soundButton;

    public Sprite? soundEnabledImage;

    public Sprite? soundDisabledImage;

    /// <summary>Says in words what the icon shows; optional.</summary>
    public Text? soundLabel;

    public string soundOnText = "Sound on";

    public string soundOffText = "Sound off";

    /// <summary>Stops game time and shows the screen.</summary>
    public void Activate()
    {
        World.Time.TimeScale = 0f;
        Object.SetActive(true);
        ShowSoundState();
    }

    /// <summary>Normal speed again, whatever <paramref name="newTimeScale"/> asks, and the screen goes.</summary>
    public void Deactivate(float newTimeScale = 1f)
    {
        World.Time.TimeScale = 1f;
        Object.SetActive(false);
    }

    public void OnCloseButtonClick() => Deactivate();

    /// <summary>Time runs again before the reload, so the new scene starts at normal speed.</summary>
    public void onHomeButtonClick()
    {
        Deactivate();
        // The banner is the SDK's and outlives the scene: the menu that follows shows none.
        AdNetworksManager.existing?.HideBanner();
        World.Scenes.Reload();
    }

    public void OnSoundButtonClick() => SoundsManager.FlipAudioEnabled(World.Log);

    protected override void OnTick() => ShowSoundState();

    private void ShowSoundState()
    {
        var enabled = SoundsManager.audioEnabled;
        if (soundButton?.TargetGraphic is Image icon)
            icon.Sprite = enabled ? soundEnabledImage : soundDisabledImage;
        SoundSwitchLook.Show(soundButton, enabled);
        if (soundLabel is not null)
            soundLabel.Value = enabled ? soundOnText : soundOffText;
    }
}
