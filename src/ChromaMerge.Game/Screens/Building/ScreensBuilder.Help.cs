/*
 * Builds the help card: a row of pages with markers and arrows, a sound switch and a close button,
 * driven by a TutorialGUI component. The rule pages are data in HelpPages, and BuildHelpPage turns
 * each into a small picture of blocks, a heading and a text. A last page leading to the
 * interactive tutorial comes from BuildLessonPage. BuildHelp creates the component first, fills in
 * its fields, and only then asks it to show page 0.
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
    /// <summary>
    /// Blocks of 44 on a pitch of 46 leave a gap of 2, which the link bars bridge.
    /// </summary>
    private const float HelpBlock = 44f;
    private const float HelpPitch = 46f;
    private const float HelpPageY = 90f;

    /// <summary>The names of the link bars in a help page's picture begin so.</summary>
    public const string HelpLinkPrefix = "Link_";

    /// <summary>One page of the help: a picture of blocks (column, row, jewel; -1 an empty cell), a heading and the rule.</summary>
    private sealed record HelpPage(string Heading, string Body, (int Column, int Row, int Jewel)[] Blocks, string? Badge = null);

    /// <summary>
    /// Row 0 is the bottom row, and a jewel is an index into UiPalette.Jewels. Cells left out are
    /// not drawn at all, unlike -1, which draws an empty cell. A coloured cell must not be listed
    /// twice, since the link lookup is keyed by position and throws on a duplicate. The third
    /// page's badge must agree with its picture: four linked blocks, "+4".
    /// </summary>
    private static readonly HelpPage[] HelpPages =
    [
        new("Drag a shape", "Drag a shape from below the board\nand let go over free cells.",
            [(0, 0, -1), (1, 0, -1), (2, 0, -1), (0, 1, -1), (1, 1, 3), (2, 1, 3), (0, 2, -1), (1, 2, -1), (2, 2, 3)]),
        new("Link the colours", "Blocks of one colour that touch\nside by side link up.",
            [(0, 1, 0), (1, 1, 0), (2, 1, 1), (0, 0, 2), (1, 0, 0), (2, 0, 1)]),
        new("Merge and score", "Four or more linked blocks\nmerge away: a point for each.",
            [(0, 1, 2), (1, 1, 2), (2, 1, 2), (1, 0, 2)], Badge: "+4"),
        new("Keep going", "The game ends when no shape fits.\nIt saves after every move.",
            [(0, 1, 4), (1, 1, 5), (0, 0, 1), (1, 0, 4), (2, 0, 5)]),
    ];

    /// <summary>The help card: pages turned with the arrows, a marker per page, the sound switch and Close.</summary>
    private static TutorialGUI BuildHelp(World world)
    {
        var root = Canvas(world, TutorialGUIName, HelpSortingOrder);
        root.SetActive(false);
        // Needed before the pages and buttons, as they are given the component itself or its
        // methods.
        var help = root.AddComponent<TutorialGUI>();

        Solid(Fill(root, "Overlay"), UiPalette.Overlay);
        var card = Element(root, "Card", Vector2.Zero, new Vector2(470f, 760f));
        Sliced(card, UiSprites.Panel, UiPalette.Card);
        Label(card, "Title", "HOW TO PLAY", 36, UiPalette.Text, new Vector2(0f, 322f), new Vector2(420f, 52f), bold: true, shadow: true);

        // The rules, then the way into the interactive tutorial.
        var count = HelpPages.Length + 1;
        // Pages and markers share an index, so both arrays have the same length: the rule pages
        // plus one.
        var pages = new SceneObject[count];
        var markers = new Graphic[count];
        for (var i = 0; i < count; i++)
        {
            // The index just past the rule pages is the tutorial page. A rule added to HelpPages
            // moves it along without a change here.
            pages[i] = i < HelpPages.Length ? BuildHelpPage(card, i, HelpPages[i]) : BuildLessonPage(card, i, help);
            // Centres the row of markers: five pages give -56, -28, 0, 28 and 56. The arrows'
            // inner edges are at 102 on either side, which limits how many markers fit.
            var x = (i - (count - 1) * 0.5f) * 28f;
            markers[i] = Picture(Element(card, $"Marker_{i}", new Vector2(x, -110f), new Vector2(14f, 14f)), UiSprites.Circle, Color.White);
        }

        help.pages = pages;
        help.pageMarkers = markers;
        help.markerOn = UiPalette.Text;
        help.markerOff = UiPalette.SoftText with { A = 0.35f };
        help.previousButton = PillButton(card, PreviousPageButtonName, "\u25C0", UiPalette.Secondary, new Vector2(-150f, -110f),
            new Vector2(96f, 70f), 28, help.OnPreviousButtonClick);
        help.nextButton = PillButton(card, NextPageButtonName, "\u25B6", UiPalette.Accent, new Vector2(150f, -110f),
            new Vector2(96f, 70f), 28, help.OnNextButtonClick);
        var close = PillButton(card, CloseButtonName, "GOT IT", UiPalette.Accent, new Vector2(0f, -216f), new Vector2(240f, 80f), 28,
            help.OnCloseButtonClick);
        // Low on the card and labelled: a bare sign up in the corner reads as a close button.
        var soundRow = new Vector2(0f, -306f);
        var soundObject = Element(card, SoundButtonName, soundRow + new Vector2(-48f, 0f), new Vector2(52f, 52f));
        // The picture and the label beside it both start from the sound setting as it is when the
        // card is built, so they agree. The picture blocks the pointer because it is the button's
        // press area.
        var soundIcon = Picture(soundObject, SoundsManager.audioEnabled ? UiSprites.Circle : UiSprites.Ring, UiPalette.SoundOn,
            blocksPointer: true);
        Label(soundObject, SoundSwitchLook.SignName, SoundSwitchLook.OnSign, 24, UiPalette.Text, new Vector2(0f, 1f), new Vector2(52f, 52f), bold: true, shadow: true);
        help.soundButton = AddButton(soundObject, soundIcon, help.OnSoundButtonClick);
        help.soundEnabledImage = UiSprites.Circle;
        help.soundDisabledImage = UiSprites.Ring;
        help.soundLabel = Label(card, "SoundLabel", SoundsManager.audioEnabled ? help.soundOnText : help.soundOffText, 20, UiPalette.Text,
            soundRow + new Vector2(46f, 0f), new Vector2(120f, 40f), TextAnchor.MiddleLeft, bold: true);
        // Called after the pages, markers, arrows and sound parts have been assigned, so the
        // component has its references before it shows anything.
        help.ShowPage(0);
        // Next is listed ahead of Close as a default button, and Close is also the cancel button.
        root.AddComponent<KeyTarget>(k =>
        {
            k.order = HelpSortingOrder;
            k.defaultButtons = [help.nextButton, close];
            k.cancelButton = close;
        });
        return help;
    }

    /// <summary>
    /// Makes one rule page and returns its root for the component's page array. The picture is
    /// measured first, then the blocks are placed, then the links between them.
    /// </summary>
    private static SceneObject BuildHelpPage(SceneObject card, int index, HelpPage page)
    {
        var root = Element(card, $"{HelpPageNamePrefix}{index}", new Vector2(0f, HelpPageY), new Vector2(440f, 360f));
        // Only the first page starts active, which matches the ShowPage(0) that follows.
        root.SetActive(index == 0);
        var columns = 0;
        var rows = 0;
        foreach (var (c, r, _) in page.Blocks)
        {
            // The size comes from the highest column and row used, empty cells included. A page
            // reaching column 2 and row 1 is 3 by 2, so its picture is 138 by 92.
            columns = Math.Max(columns, c + 1);
            rows = Math.Max(rows, r + 1);
        }

        var picture = Element(root, "Picture", new Vector2(0f, 70f), new Vector2(columns * HelpPitch, rows * HelpPitch));
        foreach (var (column, row, jewel) in page.Blocks)
        {
            // Centres the grid on the picture: three columns stand at -46, 0 and 46, two rows at
            // -23 and 23.
            var at = new Vector2((column - (columns - 1) * 0.5f) * HelpPitch, (row - (rows - 1) * 0.5f) * HelpPitch);
            var block = Element(picture, $"Block_{column}_{row}", at, new Vector2(HelpBlock, HelpBlock));
            // Has to come before the jewel lookup, because -1 is not a valid index there.
            if (jewel < 0)
            {
                Sliced(block, UiSprites.Panel, UiPalette.CardInset, borderScale: 3f, blocksPointer: false);
                continue;
            }

            // The body carries the jewel's colour, while the gloss stays white so that it looks
            // the same on each colour.
            Picture(Element(block, "Body", Vector2.Zero, new Vector2(HelpBlock, HelpBlock)), UiSprites.Block, UiPalette.Jewels[jewel]);
            Picture(Element(block, "Gloss", Vector2.Zero, new Vector2(HelpBlock, HelpBlock)), UiSprites.BlockHighlight, Color.White);
        }

        // Touching blocks of one colour are drawn linked, as the board draws them.
        var jewels = page.Blocks.Where(static b => b.Jewel >= 0).ToDictionary(static b => (b.Column, b.Row), static b => b.Jewel);
        // Each block looks only to its right and above, so a touching pair gets one bar, not two.
        // On the second page this gives three bars: two joining the blocks of jewel 0 and one
        // joining those of jewel 1. Empty cells and positions outside the picture are both absent
        // from the lookup, so neither needs a check.
        foreach (var ((column, row), jewel) in jewels)
        {
            var at = new Vector2((column - (columns - 1) * 0.5f) * HelpPitch, (row - (rows - 1) * 0.5f) * HelpPitch);
            // Half a pitch from the block's centre is the middle of the gap. The 24 by 40 bar is
            // scaled by 44/64 to 16.5 by 27.5, so it overlaps both blocks.
            if (jewels.TryGetValue((column + 1, row), out var right) && right == jewel)
                Picture(Element(picture, $"{HelpLinkPrefix}{column}_{row}_right", at + new Vector2(HelpPitch / 2f, 0f),
                    new Vector2(24f, 40f) * (HelpBlock / 64f)), UiSprites.Link, UiPalette.Jewels[jewel]);
            // The same bar turned upright, with its width and height swapped.
            if (jewels.TryGetValue((column, row + 1), out var above) && above == jewel)
                Picture(Element(picture, $"{HelpLinkPrefix}{column}_{row}_up", at + new Vector2(0f, HelpPitch / 2f),
                    new Vector2(40f, 24f) * (HelpBlock / 64f)), UiSprites.LinkVertical, UiPalette.Jewels[jewel]);
        }

        // Placed 40 beyond the picture's right edge: three columns give 69 + 40 = 109. Pages
        // without a badge skip this.
        if (page.Badge is { } badge)
            Label(picture, "Badge", badge, 34, UiPalette.Gold, new Vector2(columns * HelpPitch * 0.5f + 40f, 0f), new Vector2(90f, 48f),
                bold: true, shadow: true);
        // The tallest picture, three rows or 138 units centred at 70, ends at 1, and the heading's
        // box starts at -27. A fourth row would run into the heading.
        Label(root, "Heading", page.Heading, 30, UiPalette.Text, new Vector2(0f, -48f), new Vector2(420f, 42f), bold: true, shadow: true);
        var body = Label(root, "Body", page.Body, 21, UiPalette.SoftText, new Vector2(0f, -110f), new Vector2(420f, 64f));
        // The body texts break into two lines, and the wider spacing applies between them.
        body.LineSpacing = 1.3f;
        return root;
    }
}
