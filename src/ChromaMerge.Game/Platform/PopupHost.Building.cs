using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

public sealed partial class PopupHost
{
    public const string ObjectName = "NativePopups";
    public const string CanvasName = "PopupCanvas";
    public const string DialogName = "PopupDialog";
    public const string OverlayName = "Overlay";
    public const string PanelName = "Panel";
    public const string TitleName = "Title";
    public const string MessageName = "Message";
    /// <summary>
    /// The button's index follows, so the first button is "Action_0".
    /// </summary>
    public const string ActionNamePrefix = "Action_";

    /// <summary>Above every screen of the game, the ad overlays included.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Real seconds the dialog takes to fade and grow in.</summary>
    public const float OpenSeconds = 0.12f;

    private const float PanelWidth = 460f;
    private const float Padding = 30f;
    private const int TitleSize = 30;
    private const int MessageSize = 23;
    private const float MessageLineSpacing = 1.3f;
    private const float ButtonHeight = 76f;
    private const float ButtonGap = 14f;
    private const float MaxButtonWidth = 220f;
    private const float StartScale = 0.9f;
    private const int MaxTitleLines = 3;
    private const float TitleLineSpacing = 1.15f;

    // Room kept between the box and the window's edges.
    private const float WindowMargin = 40f;

    // An average glyph of the UI font is a little over half as wide as it is tall.
    private const float GlyphWidthPerSize = 0.52f;

    /// <summary>Builds the host on its own object; call it once per scene, a later copy removes itself.</summary>
    public static PopupHost Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(ObjectName).AddComponent<PopupHost>();
    }

    private SceneObject BuildCanvas()
    {
        var canvas = Canvas(World, CanvasName, SortingOrder);
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The overlay that dismisses on a click, the card with the title, the message and the buttons in order.</summary>
    private SceneObject BuildDialog(SceneObject canvas, PopupDialog dialog)
    {
        var root = Fill(canvas, DialogName);
        root.AddComponent<CanvasGroup>();

        var overlayObject = Fill(root, OverlayName);
        var overlay = Solid(overlayObject, new Color(0f, 0f, 0.03f, 0.6f));
        var outside = overlayObject.AddComponent<Button>(b =>
        {
            b.Transition = ButtonTransition.None;
            b.TargetGraphic = overlay;
        });
        outside.OnClick += () => Finish(dialog, dialog.DismissCallback);

        // Wrapped by the widths the fonts draw, and kept within the window: what does not fit is cut, so the
        // title and the buttons always show.
        var inner = PanelWidth - 2f * Padding;
        var measure = TextMeasure.Of(World);
        float TitleWidth(string line) => measure.Width(line, TitleSize, bold: true);
        float MessageWidth(string line) => measure.Width(line, MessageSize);
        var titleLines = TextWrap.Cut(TextWrap.Lines(dialog.Title, inner, TitleWidth), MaxTitleLines, inner, TitleWidth);
        var titleHeight = TitleSize * (1.4f + (titleLines.Count - 1) * TitleLineSpacing);
        var buttonsHeight = dialog.Actions.Count > 0 ? ButtonHeight + 1.5f * ButtonGap : 0f;
        var lineHeight = MessageSize * MessageLineSpacing;
        var room = ReferenceHeight - 2f * WindowMargin - (2f * Padding + titleHeight + ButtonGap + buttonsHeight);
        var lines = TextWrap.Cut(TextWrap.Lines(dialog.Message, inner, MessageWidth), (int)(room / lineHeight), inner, MessageWidth);
        var messageHeight = lines.Count * lineHeight;
        var height = 2f * Padding + titleHeight + ButtonGap + messageHeight + buttonsHeight;

        var panel = Element(root, PanelName, Vector2.Zero, new Vector2(PanelWidth, height));
        Sliced(panel, UiSprites.Panel, UiPalette.Card);
        var top = height / 2f - Padding;
        var title = Label(panel, TitleName, string.Join('\n', titleLines), TitleSize, UiPalette.Text, new Vector2(0f, top - titleHeight / 2f),
            new Vector2(inner, titleHeight), bold: true, shadow: true);
        title.LineSpacing = TitleLineSpacing;
        top -= titleHeight + ButtonGap;
        var message = Label(panel, MessageName, string.Join('\n', lines), MessageSize, UiPalette.SoftText,
            new Vector2(0f, top - messageHeight / 2f), new Vector2(inner, messageHeight));
        message.LineSpacing = MessageLineSpacing;
        BuildActions(panel, dialog, inner, -height / 2f + Padding + ButtonHeight / 2f);
        return root;
    }

    /// <summary>
    /// Centres the row of buttons at height y. Two buttons are (400 - 14) / 2 = 193 wide and sit at
    /// -103.5 and 103.5; a single one is capped at 220 and sits at 0.
    /// </summary>
    private void BuildActions(SceneObject panel, PopupDialog dialog, float inner, float y)
    {
        var count = dialog.Actions.Count;
        if (count == 0)
            return;
        var width = Math.Min(MaxButtonWidth, (inner - ButtonGap * (count - 1)) / count);
        var left = -(width * count + ButtonGap * (count - 1)) / 2f + width / 2f;
        var defaultAction = dialog.DefaultAction;
        for (var i = 0; i < count; i++)
        {
            var action = dialog.Actions[i];
            // A for loop's variable is shared by its lambdas; without this copy every button would
            // choose the index after the last.
            var index = i;
            // Compared by reference because actions are records: two with equal values would
            // otherwise both take the accent colour.
            var color = ReferenceEquals(action, defaultAction) ? UiPalette.Accent : UiPalette.Secondary;
            // Long titles shrink to fit their button.
            var fontSize = (int)Math.Clamp((width - 24f) / (Math.Max(1, action.Title.Length) * GlyphWidthPerSize), 14f, 26f);
            PillButton(panel, ActionNamePrefix + i, action.Title, color, new Vector2(left + i * (width + ButtonGap), y),
                new Vector2(width, ButtonHeight), fontSize, () => Choose(dialog, index));
        }
    }

    /// <summary>
    /// Expects _opening from 0 to 1. Halfway, at 0.5, t is 0.75, giving alpha 0.75 and scale 0.975.
    /// Parts that no longer exist are skipped.
    /// </summary>
    private void ApplyOpening()
    {
        // Eased out: quick at first, settling at full size.
        var t = 1f - (1f - _opening) * (1f - _opening);
        if (_fade.Exists())
            _fade.Alpha = t;
        if (_panel.Exists())
        {
            var scale = StartScale + (1f - StartScale) * t;
            _panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
