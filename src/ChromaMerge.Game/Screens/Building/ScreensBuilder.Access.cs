using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Access;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string AccessSwitchNamePrefix = "AccessSwitch_";

    public const string LandingPointsName = "LandingPoints";

    private const float AccessSwitchPitch = 70f;

    /// <summary>The HUD's line under the score that says what the held shape's drop would merge; hidden until then.</summary>
    private static void BuildLandingPointsLine(SceneObject hud)
    {
        var line = Label(hud, LandingPointsName, string.Empty, 26, UiPalette.Gold, new Vector2(0f, -128f), new Vector2(460f, 36f),
            bold: true, anchor: Top, shadow: true);
        line.Object.SetActive(false);
    }

    /// <summary>
    /// The aids' switches in the settings panel, one row each below the links: the panel grows by their rows, the
    /// rows above move up and the close button moves down, so nothing the panel held before changes its spacing.
    /// </summary>
    private static void BuildAccessSwitches(SceneObject panel, Button close)
    {
        var rect = panel.GetComponent<RectTransform>()!;
        var grow = AccessSettings.All.Count * AccessSwitchPitch;
        rect.SizeDelta += new Vector2(0f, grow);
        var closeRect = close.Object.GetComponent<RectTransform>()!;
        foreach (var child in panel.Transform.Children)
        {
            if (child.Object.GetComponent<RectTransform>() is { } r)
                r.AnchoredPosition += new Vector2(0f, ReferenceEquals(r, closeRect) ? -grow / 2f : grow / 2f);
        }

        var top = closeRect.AnchoredPosition.Y + closeRect.SizeDelta.Y / 2f + (grow + 14f) - AccessSwitchPitch / 2f;
        for (var i = 0; i < AccessSettings.All.Count; i++)
        {
            var option = AccessSettings.All[i];
            var at = new Vector2(0f, top - i * AccessSwitchPitch);
            AccessSwitch? handler = null;
            var button = PillButton(panel, AccessSwitchNamePrefix + option, string.Empty, UiPalette.Secondary, at, new Vector2(340f, 58f), 22,
                () => handler?.Flip());
            handler = button.Object.AddComponent<AccessSwitch>(s =>
            {
                s.option = option;
                s.label = button.Object.FindChild("Label")?.GetComponent<Text>();
            });
        }
    }
}
