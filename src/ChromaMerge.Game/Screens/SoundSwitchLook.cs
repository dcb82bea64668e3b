using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;

namespace ChromaMerge.Game.Screens;

/// <summary>
/// The sign on a sound switch: a note while the sound is on, a cross while it is off, so the two differ by more
/// than the filled or empty ring under them.
/// </summary>
public static class SoundSwitchLook
{
    /// <summary>The child of a sound switch that carries its sign.</summary>
    public const string SignName = "Note";

    public const string OnSign = "\u266A";

    public const string OffSign = "\u2715";

    public static void Show(Button? button, bool enabled)
    {
        if (!button.Exists() || button.Object.FindChild(SignName)?.GetComponent<Text>() is not { } sign)
            return;
        var value = enabled ? OnSign : OffSign;
        if (sign.Value == value)
            return;
        sign.Value = value;
        sign.Color = enabled ? UiPalette.Text : UiPalette.SoftText;
    }
}
