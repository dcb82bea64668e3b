/*
 * Builds the pause card and the sound switch that both it and the settings window use. The pause
 * component is created first on a hidden canvas, the buttons bind to it, and then it receives the
 * switch's parts and sprites. The switch only draws the state it finds when built; after that, its
 * owner has to keep the icon and words up to date.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Sound;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    /// <summary>A card over the dimmed board: the sound switch, Resume and Home.</summary>
    private static PauseGUI BuildPause(World world)
    {
        var root = Canvas(world, PauseGUIName, PauseSortingOrder);
        root.SetActive(false);
        var pause = root.AddComponent<PauseGUI>();

        Solid(Fill(root, "Overlay"), UiPalette.Overlay);
        var card = Element(root, "Card", Vector2.Zero, new Vector2(420f, 470f));
        Sliced(card, UiSprites.Panel, UiPalette.Card);
        Label(card, "Title", "PAUSED", 42, UiPalette.Text, new Vector2(0f, 172f), new Vector2(380f, 56f), bold: true, shadow: true);

        var (soundButton, label) = SoundSwitch(card, new Vector2(0f, 72f), pause.OnSoundButtonClick);
        // Resume is the default and the cancel button below, so either key action returns to play,
        // and leaving for the menu takes a deliberate press on the other button.
        var resume = PillButton(card, ResumeButtonName, "\u25B6  RESUME", UiPalette.Accent, new Vector2(0f, -50f), new Vector2(300f, 88f), 32,
            pause.OnCloseButtonClick);
        PillButton(card, HomeButtonName, "MENU", UiPalette.Secondary, new Vector2(0f, -160f), new Vector2(220f, 74f), 26,
            pause.onHomeButtonClick);

        pause.soundButton = soundButton;
        // The same circle and ring the switch starts with, so later updates swap between matching
        // pictures.
        pause.soundEnabledImage = UiSprites.Circle;
        pause.soundDisabledImage = UiSprites.Ring;
        pause.soundLabel = label;
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = PauseSortingOrder;
            k.defaultButtons = [resume];
            k.cancelButton = resume;
        });
        return pause;
    }

    /// <summary>
    /// The sound switch as one centred group: a filled knob with sound, an empty ring without, and its words
    /// beside it. The label is for the caller to keep in step.
    /// </summary>
    private static (Button Button, Text Label) SoundSwitch(SceneObject parent, Vector2 centre, Action onClick)
    {
        // Read once, so a sound change made elsewhere doesn't reach this switch by itself.
        var on = SoundsManager.audioEnabled;
        var switchObject = Element(parent, SoundButtonName, centre + new Vector2(-70f, 0f), new Vector2(96f, 96f));
        // The icon takes the pointer because it is the surface the button is pressed on.
        var icon = Picture(switchObject, on ? UiSprites.Circle : UiSprites.Ring, UiPalette.SoundOn, blocksPointer: true);
        Label(switchObject, SoundSwitchLook.SignName, SoundSwitchLook.OnSign, 44, UiPalette.Text, new Vector2(0f, 2f), new Vector2(96f, 96f), bold: true, shadow: true);
        var button = AddButton(switchObject, icon, onClick);
        // The knob's right edge is at -22 from the centre and this box starts at -16. Left
        // alignment keeps the words beside the knob when they change length.
        var label = Label(parent, "SoundLabel", on ? "Sound on" : "Sound off", 30, UiPalette.Text,
            centre + new Vector2(94f, 0f), new Vector2(220f, 48f), TextAnchor.MiddleLeft, bold: true);
        return (button, label);
    }
}
