/*
 * Builds the consent dialog's object tree in code and keeps what it displays in step with the
 * player's current choice. BuildDialog creates the canvas, the panel and its controls, then adds
 * the component to the root and hands it references to the parts that change later. Show and Hide
 * switch only the content object under that root, so one tree serves repeated showings. The choice
 * passes through SetChoice, which stores it and redraws both switch rows through ShowSwitch.
 * Whether the dialog is closable also decides if the close button and the statistics line appear.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Screens.Building;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Platform;

public sealed partial class ConsentDialog
{
    public const string ContentName = "Content";
    public const string AdsSwitchName = "AdsSwitch";
    public const string AnalyticsSwitchName = "AnalyticsSwitch";
    public const string AcceptAllButtonName = "AcceptAllButton";
    public const string RefuseAllButtonName = "RefuseAllButton";
    public const string SaveButtonName = "SaveChoicesButton";
    public const string CloseButtonName = "CloseButton";

    /// <summary>
    /// The line breaks are set by hand for a label 460 wide and 150 high; five lines at size 19
    /// with 1.25 spacing take roughly 119 of that height, so a longer text needs the layout below
    /// moved.
    /// </summary>
    private const string Explanation =
        "Chroma Merge is free thanks to ads. May we\n" +
        "show ads picked for you, and send your final\n" +
        "scores to our statistics service so we can\n" +
        "make the game better? Nothing is sent unless\n" +
        "you say yes.";

    private SceneObject? _content;
    private SceneObject? _closeButton;
    private SceneObject? _panel;
    private Image? _adsIcon;
    private Image? _analyticsIcon;
    private Text? _adsState;
    private Text? _analyticsState;

    private static ConsentDialog BuildDialog(World world)
    {
        var root = Canvas(world, ObjectName, SortingOrder);
        var content = Fill(root, ContentName);
        // Opaque and catching every press: nothing of the game shows or answers while the dialog is up.
        Solid(Fill(content, "Backdrop"), UiPalette.MenuBackdrop);
        // Declared before the controls because their callbacks capture this variable, not its
        // value: it is null while the panel is built, and a press after the assignment below
        // reaches the finished component.
        ConsentDialog? dialog = null;

        var panel = Element(content, "Panel", Vector2.Zero, new Vector2(500f, 720f));
        Sliced(panel, UiSprites.Panel, UiPalette.Card);
        Label(panel, "Title", "Your privacy", 40, UiPalette.Text, new Vector2(0f, 308f), new Vector2(460f, 56f), bold: true, shadow: true);
        var body = Label(panel, "Explanation", Explanation, 19, UiPalette.SoftText, new Vector2(0f, 190f), new Vector2(460f, 150f));
        body.LineSpacing = 1.25f;

        // Rows are 88 high and their positions 104 apart (56 and -48), which leaves a gap of 16; a
        // third row would run into the buttons.
        var (adsIcon, adsState) = Switch(panel, AdsSwitchName, "Personalised ads", "Ads chosen for your interests",
            new Vector2(0f, 56f), () => dialog?.ToggleAds());
        var (analyticsIcon, analyticsState) = Switch(panel, AnalyticsSwitchName, "Usage statistics",
            "Final scores with a random install id", new Vector2(0f, -48f), () => dialog?.ToggleAnalytics());

        PillButton(panel, RefuseAllButtonName, "REFUSE ALL", UiPalette.Secondary, new Vector2(-112f, -160f), new Vector2(210f, 78f), 24,
            () => dialog?.RefuseAll());
        PillButton(panel, AcceptAllButtonName, "ACCEPT ALL", UiPalette.Accent, new Vector2(112f, -160f), new Vector2(210f, 78f), 24,
            () => dialog?.AcceptAll());
        PillButton(panel, SaveButtonName, "SAVE MY CHOICES", UiPalette.Secondary, new Vector2(0f, -250f), new Vector2(300f, 66f), 21,
            () => dialog?.SaveChoices());
        // Shares its position with the delete link, so only one of the two may be active at a
        // time; ShowStatisticsLine swaps them.
        var footnote = Label(panel, "Footnote", "You can change this at any time in Settings.", 16, UiPalette.SoftText with { A = 0.85f },
            new Vector2(0f, -318f), new Vector2(460f, 24f));
        // Only when the player has answered before (opened from Settings): the first dialog needs an answer.
        var close = PillButton(panel, CloseButtonName, "\u2715", UiPalette.Secondary, new Vector2(206f, 318f), new Vector2(60f, 60f), 24,
            () => dialog?.Close()).Object;
        close.SetActive(false);
        var (deleteLink, deleteLabel) = BuildDeleteLink(panel, () => dialog?.DeleteStatistics());

        dialog = root.AddComponent<ConsentDialog>(d =>
        {
            d._content = content;
            d._closeButton = close;
            d._panel = panel;
            d._adsIcon = adsIcon;
            d._adsState = adsState;
            d._analyticsIcon = analyticsIcon;
            d._analyticsState = analyticsState;
            d._footnote = footnote.Object;
            d._deleteLink = deleteLink;
            d._deleteLabel = deleteLabel;
        });
        return dialog;
    }

    /// <summary>A row with a round switch on the left (filled when on), a name, a line about it and its state.</summary>
    private static (Image Icon, Text State) Switch(SceneObject panel, string name, string title, string detail, Vector2 position, Action onClick)
    {
        // The "OFF" text and ring set here last only until SetChoice draws the actual answer.
        var row = Element(panel, name, position, new Vector2(440f, 88f));
        // The whole row answers a press, not only the knob.
        var hit = Solid(row, UiPalette.Card with { A = 0f });
        AddButton(row, hit, onClick);
        var icon = Picture(Element(row, "Knob", new Vector2(-176f, 0f), new Vector2(64f, 64f)), UiSprites.Ring, UiPalette.SoundOn);
        Label(row, "Name", title, 25, UiPalette.Text, new Vector2(20f, 16f), new Vector2(310f, 34f), TextAnchor.MiddleLeft, bold: true);
        Label(row, "Detail", detail, 16, UiPalette.SoftText, new Vector2(20f, -18f), new Vector2(310f, 24f), TextAnchor.MiddleLeft);
        var state = Label(row, "State", "OFF", 20, UiPalette.SoftText, new Vector2(190f, 16f), new Vector2(60f, 30f), TextAnchor.MiddleRight,
            bold: true);
        return (icon, state);
    }

    /// <summary>
    /// The choice is set again on each showing, so toggles left unsaved from an earlier one do not
    /// carry over.
    /// </summary>
    private void Show(ConsentAnswers choice, bool closable = false)
    {
        _closable = closable;
        _closeButton?.SetActive(closable);
        SetChoice(choice);
        ShowStatisticsLine(fromSettings: closable);
        _content?.SetActive(true);
    }

    private void Hide() => _content?.SetActive(false);

    /// <summary>
    /// Change the choice through here: writing _choice alone would leave the rows showing the old
    /// answer. With Ads true and Analytics false, the first row reads "ON" with a filled circle,
    /// the second "OFF" with a ring.
    /// </summary>
    private void SetChoice(ConsentAnswers choice)
    {
        _choice = choice;
        ShowSwitch(_adsIcon, _adsState, choice.Ads);
        ShowSwitch(_analyticsIcon, _analyticsState, choice.Analytics);
    }

    /// <summary>
    /// Shape, colour and word all change together, so the state can be read without telling the
    /// colours apart.
    /// </summary>
    private static void ShowSwitch(Image? icon, Text? state, bool on)
    {
        if (icon is not null)
        {
            icon.Sprite = on ? UiSprites.Circle : UiSprites.Ring;
            icon.Color = on ? UiPalette.SoundOn : UiPalette.SoundOff;
        }

        if (state is not null)
        {
            state.Value = on ? "ON" : "OFF";
            state.Color = on ? UiPalette.SoundOn : UiPalette.SoftText;
        }
    }
}
