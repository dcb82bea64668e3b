using System.Numerics;
using ChromaMerge.Engine.Core;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string PrivacyButtonName = "PrivacyButton";

    /// <summary>The settings window's way back to the consent dialog, beside Contact us.</summary>
    private static void BuildPrivacyEntry(SceneObject panel, SettingsWindow window) =>
        PillButton(panel, PrivacyButtonName, "PRIVACY", UiPalette.Secondary, new Vector2(78f, -36f), new Vector2(146f, 64f), 18,
            window.OnPrivacyButtonClick);
}
