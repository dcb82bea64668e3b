using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string BombButtonName = "BombButton";

    /// <summary>In the strip between the board and the offered shapes, on the right.</summary>
    public static readonly Vector2 BombButtonPosition = new(176f, -185f);

    /// <summary>
    /// The pills in that strip: it is about 52 units tall (board plate to shape plates, the same at every window
    /// shape since both fit the width), so they keep a little air to either side.
    /// </summary>
    public static readonly Vector2 StripButtonSize = new(132f, 46f);

    private static readonly Sprite BombIcon = new("bomb", 96, 96, UiSprites.PixelsPerUnit);

    /// <summary>A small pill with the bomb and the number left ("x3").</summary>
    private static BombButton BuildBombButton(SceneObject hud)
    {
        var obj = Element(hud, BombButtonName, BombButtonPosition, StripButtonSize);
        var face = Sliced(obj, UiSprites.Button, UiPalette.Secondary, borderScale: 1.5f);
        var icon = Picture(Element(obj, "Icon", new Vector2(-30f, 2f), new Vector2(54f, 54f)), BombIcon, Color.White);
        var count = Label(obj, "Count", BombButton.CountPrefix + "3", 26, UiPalette.Text, new Vector2(26f, 3f), new Vector2(64f, 40f),
            bold: true, shadow: true);
        var button = obj.AddComponent<BombButton>(b =>
        {
            b.text = count;
            b.icon = icon;
        });
        AddButton(obj, face, button.OnClick);
        return button;
    }
}
