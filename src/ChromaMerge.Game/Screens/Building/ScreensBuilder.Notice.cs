/*
 * Builds the notice banner: an active canvas holding a card that starts hidden. The NoticeBanner
 * sits on the canvas root and is handed the card, its canvas group and both text labels. Clicking
 * the card's face calls the banner's Dismiss, so the button is wired after the banner exists.
 */
using System.Numerics;
using ChromaMerge.Engine.Core;
using ChromaMerge.Engine.UI;
using static ChromaMerge.Game.Screens.Building.UiKit;

namespace ChromaMerge.Game.Screens.Building;

public static partial class ScreensBuilder
{
    public const string NoticeBannerName = "NoticeBanner";
    public const string NoticeCardName = "NoticeCard";

    /// <summary>Above every screen, so a notice shows whatever screen is up.</summary>
    public const int NoticeSortingOrder = 50;

    public static readonly Vector2 NoticeCardSize = new(504f, 150f);

    /// <summary>The notice card at the top of the window, hidden until a notice arrives; a click on it dismisses it.</summary>
    private static NoticeBanner BuildNoticeBanner(World world)
    {
        var root = Canvas(world, NoticeBannerName, NoticeSortingOrder);
        // The centre lies half the card's height plus 14 below the top edge, at -89, so the card
        // keeps a margin of 14 even if its height changes.
        var card = Element(root, NoticeCardName, new Vector2(0f, -NoticeCardSize.Y / 2f - 14f), NoticeCardSize, Top);
        // Hiding the card alone leaves the root, and the banner on it, active.
        card.SetActive(false);
        var group = card.AddComponent<CanvasGroup>();
        Sliced(Element(card, "Rim", Vector2.Zero, NoticeCardSize + new Vector2(8f, 8f)), UiSprites.Panel, UiPalette.Gold, blocksPointer: false);
        var face = Sliced(Element(card, "Face", Vector2.Zero, NoticeCardSize), UiSprites.Panel, UiPalette.PopupCard);
        var title = Label(card, "Title", string.Empty, 24, UiPalette.Gold, new Vector2(0f, 48f), new Vector2(470f, 30f), bold: true, shadow: true);
        var message = Label(card, "Message", string.Empty, 18, UiPalette.Text, new Vector2(0f, -4f), new Vector2(470f, 72f));
        Label(card, "Hint", "Click to close", 14, UiPalette.SoftText, new Vector2(0f, -58f), new Vector2(470f, 18f));
        var banner = root.AddComponent<NoticeBanner>(b =>
        {
            b.card = card;
            b.group = group;
            b.titleText = title;
            b.messageText = message;
        });
        // The face takes the click; the rim lets the pointer through.
        var button = face.Object.AddComponent<Button>(b => b.TargetGraphic = face);
        button.OnClick += banner.Dismiss;
        return banner;
    }
}
