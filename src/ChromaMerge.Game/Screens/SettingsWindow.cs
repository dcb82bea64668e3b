using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.Services;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.ConsentAnalytics;
using ChromaMerge.Game.Screens.Sound;

namespace ChromaMerge.Game.Screens;

/// <summary>The settings window of the main menu, with the sound switch.</summary>
public sealed class SettingsWindow : GUIWindow
{
    public Sprite? musicON;

    public Sprite? musicOFF;

    /// <summary>The sound switch; its target image shows the icon.</summary>
    public Button? soundButton;

    /// <summary>Says in words what the icon shows; optional.</summary>
    public Text? soundLabel;

    public string soundOnText = "Sound on";

    public string soundOffText = "Sound off";

    /// <summary>The switch may have been flipped on another screen since this one was last open.</summary>
    protected override void OnEnable() => ShowSoundState(SoundsManager.audioEnabled);

    /// <summary>Flips the one sound switch of the app.</summary>
    public void OnSoundButtonClick() => ShowSoundState(SoundsManager.FlipAudioEnabled(World.Log));

    private void ShowSoundState(bool enabled)
    {
        if (soundButton?.TargetGraphic is Image icon)
            icon.Sprite = enabled ? musicON : musicOFF;
        SoundSwitchLook.Show(soundButton, enabled);
        if (soundLabel is not null)
            soundLabel.Value = enabled ? soundOnText : soundOffText;
    }

    /// <summary>Opens the consent dialog on the current answers; what the player chooses there takes effect at once.</summary>
    public void OnPrivacyButtonClick()
    {
        if (GDPRConsent.instance is { } consent)
            consent.ChangeConsent();
        else
            World.Log.Warning("Settings: there is no consent component to change the answers with.");
    }
}
