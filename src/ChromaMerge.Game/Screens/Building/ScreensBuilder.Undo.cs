using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Game.Screens.Buttons;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string UndoButtonName = "UndoButton";

    /// <summary>Across from the bomb button, on the left of the strip between the board and the offered shapes.</summary>
    public static readonly Vector2 UndoButtonPosition = new(-176f, -185f);

    /// <summary>A small pill with a turning-back arrow and its word.</summary>
    private static UndoButton BuildUndoButton(SceneObject hud)
    {
        var obj = Element(hud, UndoButtonName, UndoButtonPosition, StripButtonSize);
        var face = Sliced(obj, UiSprites.Button, UiPalette.Secondary, borderScale: 1.5f);
        Label(obj, "Icon", "\u21BA", 34, UiPalette.Text, new Vector2(-36f, 3f), new Vector2(44f, 48f), bold: true, shadow: true);
        Label(obj, "Label", "UNDO", 22, UiPalette.Text, new Vector2(16f, 2f), new Vector2(80f, 40f), bold: true, shadow: true);
        var button = obj.AddComponent<UndoButton>();
        AddButton(obj, face, button.OnClick);
        return button;
    }
}
