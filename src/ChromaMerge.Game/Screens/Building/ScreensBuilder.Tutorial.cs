/*
 * Builds the round help button of the HUD, the how-to-play popup and the lesson page of the help.
 * The popup is assembled from the outside in: its card receives one content per merge size, and
 * each content draws an example row whose length follows that size. Layout goes through UiKit, so
 * positions run from the centre of the parent unless an anchor is given. The popup, its contents
 * and the lesson page are built inactive and stay hidden until they are activated.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.Rendering;
using ChromaMerge.Engine.UI;
using ChromaMerge.Game.Tutorial;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string TutorialButtonName = "TutorialButton";
    public const string TutorialPopupName = "TutorialPopup";
    public const string TutorialCloseButtonName = "TutorialCloseButton";
    /// <summary>
    /// Completed by the merge size, so the content for three linked blocks is named ContentX3.
    /// </summary>
    public const string TutorialContentPrefix = "ContentX";

    public const string InteractiveTutorialButtonName = "InteractiveTutorialButton";

    /// <summary>
    /// Side of an example block in canvas units; the shadows and links scale with it, while the
    /// arrow and burst keep fixed sizes.
    /// </summary>
    private const float ExampleBlock = 52f;

    /// <summary>A round "?" beside the pause button, on the side of the best, whose digits keep to the far right.</summary>
    private static void BuildTutorialButton(SceneObject hud, Action onClick)
    {
        // Anchored to the top edge, so a negative y goes down: the centre at -62 with a half
        // height of 29 leaves 33 units above the button.
        var obj = Element(hud, TutorialButtonName, new Vector2(84f, -62f), new Vector2(58f, 58f), anchor: Top);
        // The face must ask for the pointer because Picture lets it through by default; the rim
        // and the mark do so, and presses on them reach the face.
        var face = Picture(obj, UiSprites.Circle, UiPalette.Secondary, blocksPointer: true);
        Picture(Element(obj, "Rim", Vector2.Zero, new Vector2(58f, 58f)), UiSprites.Ring, UiPalette.SoftText with { A = 0.55f });
        Label(obj, "Mark", "?", 34, UiPalette.Text, new Vector2(0f, 1f), new Vector2(58f, 58f), bold: true, shadow: true);
        AddButton(obj, face, onClick);
    }

    /// <summary>
    /// How to play, over the dimmed board: one card with a content per merge size the board may use (3, 4 or 5
    /// linked blocks), each showing that many linked blocks merging; the popup shows the one that matches.
    /// </summary>
    private static TutorialPopup BuildTutorialPopup(SceneObject hud)
    {
        var root = Fill(hud, TutorialPopupName);
        DrawOverTheBanner(root);
        root.SetActive(false);
        // Solid blocks the pointer by default, which keeps presses beside the card from reaching
        // what the overlay covers.
        Solid(Fill(root, "Overlay"), UiPalette.Overlay);
        var card = Element(root, "Card", new Vector2(0f, 20f), new Vector2(470f, 560f));
        Sliced(card, UiSprites.Panel, UiPalette.Card);
        Label(card, "Title", "HOW TO PLAY", 38, UiPalette.Text, new Vector2(0f, 232f), new Vector2(430f, 52f), bold: true, shadow: true);
        var contents = new Dictionary<int, SceneObject>();
        // These sizes must match the keys read below for contentX3, contentX4 and contentX5;
        // leaving one out makes its lookup throw.
        foreach (var size in new[] { 3, 4, 5 })
            contents[size] = BuildTutorialContent(card, size);
        // Declared ahead of the button because its click captures this variable, which is filled
        // only once the popup component exists at the end.
        TutorialPopup? popup = null;
        var close = PillButton(card, TutorialCloseButtonName, "GOT IT", UiPalette.Accent, new Vector2(0f, -222f), new Vector2(240f, 84f), 30,
            () => popup?.Hide());
        // Over the board: its keys are the card's while it shows.
        root.AddComponent<KeyTarget>(k =>
        {
            // The same order DrawOverTheBanner gives the popup's canvas, so key handling and
            // drawing agree on what lies on top.
            k.order = HudPopupSortingOrder;
            k.defaultButtons = [close];
            k.cancelButton = close;
        });
        popup = root.AddComponent<TutorialPopup>(p =>
        {
            p.contentX3 = contents[3];
            p.contentX4 = contents[4];
            p.contentX5 = contents[5];
        });
        return popup;
    }

    private static SceneObject BuildTutorialContent(SceneObject card, int size)
    {
        // As large as the card and centred on it, so the offsets below read as card positions,
        // between the title at 232 and the close button at -222.
        var content = Element(card, TutorialContentPrefix + size, Vector2.Zero, new Vector2(470f, 560f));
        content.SetActive(false);
        Label(content, "Drag", "1  Drag a shape onto the board.", 23, UiPalette.Text, new Vector2(0f, 168f), new Vector2(430f, 32f));
        Label(content, "Link", "2  Touching blocks of one colour link.", 23, UiPalette.Text, new Vector2(0f, 128f), new Vector2(430f, 32f));
        Label(content, "Merge", $"3  Link {size} to merge them and score!", 23, UiPalette.Gold, new Vector2(0f, 88f), new Vector2(430f, 32f),
            bold: true);
        BuildMergeExample(content, size, new Vector2(0f, -4f));
        Label(content, "End", "The game ends when no shape fits.", 20, UiPalette.SoftText, new Vector2(0f, -110f), new Vector2(430f, 28f));
        Label(content, "Help", "Click ? at the top at any time to see this again.", 18, UiPalette.SoftText with { A = 0.8f },
            new Vector2(0f, -142f), new Vector2(430f, 26f));
        return content;
    }

    /// <summary>A row of <paramref name="size"/> linked jewel blocks, an arrow, and the points they bring.</summary>
    private static void BuildMergeExample(SceneObject parent, int size, Vector2 centre)
    {
        // The blocks, then 54 for the arrow and 96 for the burst: size 3 gives 156 + 54 + 96 =
        // 306, and size 5 gives 410, still inside the 470 wide card.
        var width = size * ExampleBlock + 54f + 96f;
        var row = Element(parent, "Example", centre, new Vector2(width, ExampleBlock * 1.4f));
        // Centre of the first block, half a block in from the row's left edge: -153 + 26 = -127
        // for size 3.
        var left = -width / 2f + ExampleBlock / 2f;
        var jewel = UiPalette.Jewels[0];
        for (var i = 0; i < size; i++)
        {
            var at = new Vector2(left + i * ExampleBlock, 0f);
            // The 1.25 factor is the ratio of the 80 texel shadow art to the 64 texel block art.
            Picture(Element(row, $"Shadow_{i}", at + new Vector2(0f, -4f), new Vector2(ExampleBlock * 1.25f, ExampleBlock * 1.25f)),
                UiSprites.Shadow, new Color(0f, 0f, 0f, 0.55f));
            Picture(Element(row, $"Block_{i}", at, new Vector2(ExampleBlock, ExampleBlock)), UiSprites.Block, jewel);
            Picture(Element(row, $"Gloss_{i}", at, new Vector2(ExampleBlock, ExampleBlock)), UiSprites.BlockHighlight, Color.White);
            if (i > 0)
            {
                // A link sits on the seam with the previous block, so the first block has none and
                // a row of n blocks gets n - 1 links.
                var link = new Vector2(at.X - ExampleBlock / 2f, 0f);
                Picture(Element(row, $"Link_{i}", link, new Vector2(24f, 40f) * (ExampleBlock / 64f)), UiSprites.Link, jewel);
            }
        }

        // Right edge of the last block; for size 3 it is 3, so the arrow is centred at 30 and the
        // burst at 105, ending at 153, exactly half the width.
        var end = left + (size - 1) * ExampleBlock + ExampleBlock / 2f;
        Label(row, "Arrow", "\u2192", 34, UiPalette.SoftText, new Vector2(end + 27f, 0f), new Vector2(54f, 54f), bold: true);
        var burst = new Vector2(end + 54f + 48f, 0f);
        Picture(Element(row, "Burst", burst, new Vector2(96f, 96f)), UiSprites.Splash, UiPalette.Gold with { A = 0.9f });
        Label(row, "Points", $"+{size}", 30, UiPalette.Text, burst, new Vector2(96f, 48f), bold: true, shadow: true);
    }

    /// <summary>
    /// The help's last page: a picture of the lesson (the hand pointing at glowing cells beside a waiting
    /// block) and the button that closes the help and starts it.
    /// </summary>
    private static SceneObject BuildLessonPage(SceneObject card, int index, TutorialGUI help)
    {
        var root = Element(card, $"{HelpPageNamePrefix}{index}", new Vector2(0f, HelpPageY), new Vector2(440f, 360f));
        root.SetActive(false);
        // Three cells spaced by HelpPitch; the offsets -1, 0 and 1 keep the middle one at the
        // centre of the picture.
        var picture = Element(root, "Picture", new Vector2(0f, 100f), new Vector2(3f * HelpPitch, HelpPitch));
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * HelpPitch, 0f);
            var cell = Element(picture, $"Cell_{i}", at, new Vector2(HelpBlock, HelpBlock));
            Sliced(cell, UiSprites.Panel, UiPalette.CardInset, borderScale: 3f, blocksPointer: false);
            // Only the middle and right cells are lit; the left one stays plain because the
            // waiting block is drawn over it.
            if (i > 0)
            {
                Picture(Element(cell, "Glow", Vector2.Zero, new Vector2(HelpBlock, HelpBlock) * 1.5f), UiSprites.Glow, UiPalette.Gold with { A = 0.5f });
                Sliced(Element(cell, "Lit", Vector2.Zero, new Vector2(HelpBlock, HelpBlock)), UiSprites.Panel, UiPalette.Gold with { A = 0.85f },
                    borderScale: 3f, blocksPointer: false);
            }
        }

        Picture(Element(picture, "Block", new Vector2(-HelpPitch, 0f), new Vector2(HelpBlock, HelpBlock)), UiSprites.Block, UiPalette.Jewels[0]);
        // Offset right and down from the middle cell, so the hand overlaps the lit cells from
        // below.
        Picture(Element(picture, "Hand", new Vector2(HelpPitch * 0.35f, -HelpPitch * 0.75f), new Vector2(48f, 60f)), UiSprites.Hand, Color.White);
        Label(root, "Heading", "Learn by playing", 30, UiPalette.Text, new Vector2(0f, 8f), new Vector2(420f, 42f), bold: true, shadow: true);
        var body = Label(root, "Body", "A short lesson on the board:\na hand shows you every move.", 21, UiPalette.SoftText,
            new Vector2(0f, -48f), new Vector2(420f, 64f));
        body.LineSpacing = 1.3f;
        // The click goes straight to the help screen's own handler, so this page holds no state or
        // logic for starting the lesson.
        PillButton(root, InteractiveTutorialButtonName, "INTERACTIVE TUTORIAL", UiPalette.Accent, new Vector2(0f, -124f), new Vector2(330f, 70f), 22,
            help.OnInteractiveTutorialButtonClick);
        return root;
    }
}
